/*
 * Runs the same traffic over an in-memory transport and over UDP on the loopback address, and
 * checks what arrives, how a disconnect reason comes through and what is refused. Pair holds one
 * server and one client and records their callbacks in lists. A test sends, lets PollUntil drive
 * both transports until a condition holds, and then looks at the lists. RunScript plays one fixed
 * script on a given wire so that the two results can be compared directly. The last test works a
 * layer higher, through NetRig, on whole messages instead of packets.
 */
using System.Diagnostics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// The memory transport and the UDP transport side by side: a scripted session of framed messages
/// arrives byte for byte the same on both, and what a transport refuses it refuses the same way.
/// </summary>
public class TransportEquivalenceTests
{
    public enum Wire { Memory, Udp }

    /// <summary>A server and a client transport; a wait polls both, counted in polls on memory and bounded by the clock over UDP.</summary>
    internal sealed class Pair : IDisposable
    {
        public readonly ITransport server;
        public readonly ITransport client;
        public readonly List<byte[]> atServer = new();
        public readonly List<byte[]> atClient = new();
        public readonly List<string> serverSawEnd = new();
        public readonly List<string> clientSawEnd = new();
        /// <summary>
        /// Null until the server's PeerConnected has run, so a test calls Connect before it sends
        /// from the server. serverAtClient is set in the constructor already, before the link is
        /// known to be up.
        /// </summary>
        public TransportPeer? clientAtServer;
        public TransportPeer serverAtClient = null!;
        public bool clientConnected;
        readonly Wire wire;

        public Pair(Wire wire, Func<System.Net.IPEndPoint, string?>? refuse = null)
        {
            this.wire = wire;
            var hub = new MemoryTransportHub();
            server = wire == Wire.Memory ? hub.CreateTransport() : new LiteNetTransport();
            client = wire == Wire.Memory ? hub.CreateTransport() : new LiteNetTransport();
            // The callbacks are all in place before the server starts and the client connects, so
            // no event can come before there is something to record it.
            server.RefuseConnection = refuse;
            server.PeerConnected = p => clientAtServer = p;
            // Copied, so the list keeps its own bytes whatever becomes of the transport's buffer
            // after the callback.
            server.DataReceived = (_, bytes) => atServer.Add(bytes.ToArray());
            server.PeerDisconnected = (_, reason) => serverSawEnd.Add(reason);
            client.PeerConnected = _ => clientConnected = true;
            client.DataReceived = (_, bytes) => atClient.Add(bytes.ToArray());
            client.PeerDisconnected = (_, reason) => clientSawEnd.Add(reason);
            // Port 0 leaves the choice of a free port to the transport, and the client takes the
            // chosen one from LocalPort; a fixed port could clash with another test.
            Assert.True(server.StartServer(0, "127.0.0.1"));
            serverAtClient = client.Connect("127.0.0.1", server.LocalPort)!;
        }

        /// <summary>
        /// Waits for both ends, since the client and the server may learn of the link in different
        /// polls.
        /// </summary>
        public void Connect() => Assert.True(PollUntil(() => clientConnected && clientAtServer != null), "the client did not connect");

        public bool PollUntil(Func<bool> condition) => TransportEquivalenceTests.PollUntil(wire, [server, client], condition);

        /// <summary>
        /// A test may have stopped the server itself by now, so Stop has to bear a second call.
        /// </summary>
        public void Dispose()
        {
            client.Stop();
            server.Stop();
        }
    }

    /// <summary>
    /// Polls and flushes the transports until the condition holds: counted in polls on memory,
    /// bounded by the machine's clock (stretched by <see cref="TestPatience"/>) over UDP.
    /// </summary>
    internal static bool PollUntil(Wire wire, IReadOnlyList<ITransport> transports, Func<bool> condition, double udpSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        var spinner = new SpinWait();
        // Memory gets ten polls and no clock, so a packet that never comes fails quickly and the
        // same way on any machine. UDP gets ten seconds unless the caller says otherwise,
        // stretched by TestPatience.
        for (var polls = 0; wire == Wire.Memory ? polls < 10 : watch.Elapsed < TestPatience.Of(TimeSpan.FromSeconds(udpSeconds)); polls++)
        {
            foreach (var transport in transports) transport.Poll();
            // All transports are polled before any is flushed, so what a callback sends during the
            // poll can go out in the same round.
            foreach (var transport in transports) transport.Flush();
            if (condition()) return true;
            // LiteNetLib's threads deliver on their own and signal nothing a test could wait on: the
            // loop hands its core to them between looks at the state, without sleeping a set time.
            if (wire == Wire.Udp) spinner.SpinOnce(sleep1Threshold: -1);
        }
        // One more look after the limit, for a condition that has come true since the last check.
        return condition();
    }

    /// <summary>
    /// Packs the messages into one packet in the order given, so a single Send can carry several;
    /// the script's second client packet holds two pings.
    /// </summary>
    static byte[] Framed<T>(params T[] messages)
    {
        var frame = new NetworkWriter();
        var scratch = new NetworkWriter();
        foreach (var message in messages) NetworkConnection.AppendFrame(frame, scratch, message);
        return frame.ToArray();
    }

    /// <summary>What each side sends in turn: packets of whole framed messages, one of them a hundred fragments long.</summary>
    static (List<byte[]> fromClient, List<byte[]> fromServer) Script()
    {
        // The codecs have to be registered before the first message is framed.
        LayerMessages.EnsureRegistered();
        // The seed is fixed because the script is built anew on each call: the test builds it once
        // for the expected bytes and RunScript builds it again for sending, and the two must be
        // equal.
        var random = new Random(69);
        var bulky = new byte[100_000];
        random.NextBytes(bulky);
        var fromClient = new List<byte[]>
        {
            Framed(new ReadyMessage()),
            Framed(new NetworkPingMessage { clientTime = 1.5 }, new NetworkPingMessage { clientTime = 2.5 }),
            Framed(new CommandMessage { netId = 7, componentIndex = 1, functionId = 0xBEEF, payload = bulky }),
        };
        var fromServer = new List<byte[]>
        {
            Framed(new SpawnMessage { netId = 7, assetId = 3, flags = SpawnMessage.OwnerFlag, position = new(1, 2, 3), rotation = System.Numerics.Quaternion.Identity, scale = System.Numerics.Vector3.One, payload = new byte[] { 1, 2, 3 } }),
            Framed(new RpcMessage { netId = 7, componentIndex = 0, functionId = 42, payload = bulky.AsMemory(0, 5000) }),
            Framed(new NetworkPongMessage { clientTime = 1.5, serverTime = 10 }),
            Framed(new ObjectDestroyMessage { netId = 7 }),
        };
        return (fromClient, fromServer);
    }

    /// <summary>
    /// Plays the script on one wire and returns what each side received, with the reason the server
    /// saw when the client left.
    /// </summary>
    static (List<byte[]> atServer, List<byte[]> atClient, string serverSawEnd) RunScript(Wire wire)
    {
        var (fromClient, fromServer) = Script();
        using var pair = new Pair(wire);
        pair.Connect();
        foreach (var packet in fromClient) pair.client.Send(pair.serverAtClient.Id, packet, Delivery.ReliableOrdered);
        foreach (var packet in fromServer) pair.server.Send(pair.clientAtServer!.Id, packet, Delivery.ReliableOrdered);
        // Everything must be in before the client disconnects, so that the close cannot cut off a
        // packet still under way.
        Assert.True(pair.PollUntil(() => pair.atServer.Count == fromClient.Count && pair.atClient.Count == fromServer.Count), $"not everything arrived over {wire}");
        pair.client.Disconnect(pair.serverAtClient.Id, DisconnectReasonCodec.EncodeReason("client stopped"));
        Assert.True(pair.PollUntil(() => pair.serverSawEnd.Count == 1), $"the server did not see the end over {wire}");
        return (pair.atServer, pair.atClient, pair.serverSawEnd[0]);
    }

    [Fact]
    public void A_scripted_session_arrives_byte_for_byte_the_same_in_memory_and_over_udp()
    {
        var (fromClient, fromServer) = Script();
        var memory = RunScript(Wire.Memory);
        var udp = RunScript(Wire.Udp);

        // Memory is held against the script and UDP against memory, which makes all three equal.
        // The end reason goes the other way round: UDP against the text, then memory against UDP.
        Assert.Equal(fromClient, memory.atServer);
        Assert.Equal(fromServer, memory.atClient);
        Assert.Equal(udp.atServer, memory.atServer);
        Assert.Equal(udp.atClient, memory.atClient);
        Assert.Equal("client stopped", udp.serverSawEnd);
        Assert.Equal(udp.serverSawEnd, memory.serverSawEnd);
    }

    /// <summary>
    /// Each row holds a wire, the raw bytes given to Disconnect and the text the client must then
    /// see. Bytes that yield no reason must show up as the general RemoteConnectionClose, not as an
    /// error or as garbled text.
    /// </summary>
    public static TheoryData<Wire, byte[], string> Reasons()
    {
        var data = new TheoryData<Wire, byte[], string>();
        foreach (var wire in new[] { Wire.Memory, Wire.Udp })
        {
            data.Add(wire, DisconnectReasonCodec.EncodeReason("kicked: spamming"), "kicked: spamming");
            // Of the 300 characters the far end sees only the first MaxReasonChars.
            data.Add(wire, DisconnectReasonCodec.EncodeReason(new string('x', 300)), new string('x', DisconnectReasonCodec.MaxReasonChars));
            // Not a string: a length beyond the bytes, then bytes that are not UTF-8.
            data.Add(wire, [0xFF, 0xFF, 0x41], "RemoteConnectionClose");
            data.Add(wire, [0x03, 0x00, 0xC3, 0x28], "RemoteConnectionClose");
            // No reason at all, whether encoded from null or given as no bytes, looks the same to
            // the client as an unreadable one.
            data.Add(wire, DisconnectReasonCodec.EncodeReason(null), "RemoteConnectionClose");
            data.Add(wire, [], "RemoteConnectionClose");
            // More than one packet holds: dropped, as if none was sent.
            var overlong = new NetworkWriter();
            // Written straight to the writer and not through EncodeReason, so all 5000 characters
            // are handed to Disconnect.
            overlong.WriteString(new string('y', 5000));
            data.Add(wire, overlong.ToArray(), "RemoteConnectionClose");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Reasons))]
    public void A_disconnect_reason_reaches_the_far_end_or_is_refused_the_same_way_on_both(Wire wire, byte[] sent, string seen)
    {
        using var pair = new Pair(wire);
        pair.Connect();
        pair.server.Disconnect(pair.clientAtServer!.Id, sent);
        Assert.True(pair.PollUntil(() => pair.clientSawEnd.Count == 1), "the client did not see the end");
        Assert.Equal(seen, pair.clientSawEnd[0]);
        // The side that hangs up gets a PeerDisconnected as well, but with the local reason
        // DisconnectPeerCalled in place of the text it sent.
        Assert.True(pair.PollUntil(() => pair.serverSawEnd.Count == 1), "the server did not see its own end");
        Assert.Equal("DisconnectPeerCalled", pair.serverSawEnd[0]);
        Assert.Empty(pair.server.AcceptedPeers);
    }

    [Theory]
    [InlineData(Wire.Memory)]
    [InlineData(Wire.Udp)]
    public void A_refused_connection_carries_its_reason_and_takes_no_slot(Wire wire)
    {
        // Connect is not called here, as it would wait for a link that must not come up. The
        // client's attempt was already made in the constructor, so polling is enough to bring the
        // refusal.
        using var pair = new Pair(wire, refuse: _ => NetworkProtocol.ServerFullReason);
        Assert.True(pair.PollUntil(() => pair.clientSawEnd.Count == 1), "the client was not told");
        Assert.Equal(NetworkProtocol.ServerFullReason, pair.clientSawEnd[0]);
        Assert.False(pair.clientConnected);
        // The server's PeerConnected must not have run for the refused client, and no accepted
        // peer may be left behind to count against the limit.
        Assert.Null(pair.clientAtServer);
        Assert.Empty(pair.server.AcceptedPeers);
    }

    [Theory]
    [InlineData(Wire.Memory)]
    [InlineData(Wire.Udp)]
    public void A_packet_over_the_largest_is_refused_by_its_sender_and_the_largest_arrives_whole(Wire wire)
    {
        using var pair = new Pair(wire);
        pair.Connect();
        var over = new byte[NetworkProtocol.MaxPacketBytes + 1];
        // The refusal is an exception from Send itself, for a single byte too many. The link must
        // outlive it, as the next packet goes over the same connection.
        Assert.Throws<PacketTooLargeException>(() => pair.client.Send(pair.serverAtClient.Id, over, Delivery.ReliableOrdered));

        var largest = new byte[NetworkProtocol.MaxPacketBytes];
        // Random bytes, so that parts put together in the wrong order would not compare equal.
        new Random(1).NextBytes(largest);
        pair.client.Send(pair.serverAtClient.Id, largest, Delivery.ReliableOrdered);
        Assert.True(pair.PollUntil(() => pair.atServer.Count == 1), "the largest packet did not arrive");
        Assert.Equal(largest, pair.atServer[0]);
        Assert.Empty(pair.serverSawEnd);
    }

    [Theory]
    [InlineData(Wire.Memory)]
    [InlineData(Wire.Udp)]
    public void A_burst_of_packets_from_the_server_arrives_whole_and_in_the_order_sent(Wire wire)
    {
        using var pair = new Pair(wire);
        pair.Connect();
        var random = new Random(3);
        // Small ones, ones of a batch's size and ones cut into many fragments, mixed.
        var burst = Enumerable.Range(0, 400).Select(i =>
        {
            // The remainder picks the size: 0 gives 1 to 200 bytes, 1 gives exactly
            // PacketSoftLimit, and 2 gives 20,000 to 59,999 bytes. Packet 4 is thus of the soft
            // limit and packet 5 a large one.
            var packet = new byte[(i % 3) switch { 0 => 1 + random.Next(200), 1 => NetworkProtocol.PacketSoftLimit, _ => 20_000 + random.Next(40_000) }];
            random.NextBytes(packet);
            // Stamps the packet's index over its first four bytes, which tells packets apart in a
            // failure. A packet of one to three bytes keeps its random content, since
            // TryWriteBytes returns false and writes nothing when the number does not fit; the Min
            // keeps AsSpan from throwing on it.
            BitConverter.TryWriteBytes(packet.AsSpan(0, System.Math.Min(4, packet.Length)), i);
            return packet;
        }).ToList();

        // burst is a finished list: ToList ran the generator once, so the packets compared below
        // are the very ones sent here. A lazy sequence would draw new random bytes each time it
        // was walked.
        foreach (var packet in burst) pair.server.Send(pair.clientAtServer!.Id, packet, Delivery.ReliableOrdered);

        // More packets than expected also end the wait, so a duplicate shows up in the comparison
        // below and not as a timeout.
        Assert.True(pair.PollUntil(() => pair.atClient.Count >= burst.Count), $"{pair.atClient.Count} of {burst.Count} packets arrived over {wire}");
        Assert.Equal(burst, pair.atClient);
    }

    [Theory]
    [InlineData(Wire.Memory)]
    [InlineData(Wire.Udp)]
    public void A_disconnect_right_after_a_burst_still_reaches_the_far_end_with_its_reason_and_no_error(Wire wire)
    {
        using var pair = new Pair(wire);
        pair.Connect();
        var failures = new List<string>();
        void Listen(Zav.Engine.Logging.LogEntry entry)
        {
            // Only this one kind of log line counts as a failure. The lock is there because
            // entries may be logged from more than one thread.
            if (entry.Message.StartsWith("[Net] handing a packet", StringComparison.Ordinal)) lock (failures) failures.Add(entry.Message);
        }
        Zav.Engine.Logging.Log.AddListener(Listen);
        try
        {
            // Fifty packets of 20,000 bytes, a million bytes in all, go out with no poll or flush
            // by the test before the disconnect, so the close comes while the server may still
            // have much to hand over.
            for (var i = 0; i < 50; i++) pair.server.Send(pair.clientAtServer!.Id, new byte[20_000], Delivery.ReliableOrdered);
            pair.server.Disconnect(pair.clientAtServer!.Id, DisconnectReasonCodec.EncodeReason("kicked: spamming"));
            // Only the end is waited for; how much of the burst arrives is not checked.
            Assert.True(pair.PollUntil(() => pair.clientSawEnd.Count == 1), "the client did not see the end");
            Assert.Equal("kicked: spamming", pair.clientSawEnd[0]);
            // What the server still had to hand over for the peer is dropped quietly, whenever it comes.
            pair.server.Stop();
        }
        finally { Zav.Engine.Logging.Log.RemoveListener(Listen); }
        // Checked after the server has stopped, so lines logged during the stop are counted too.
        Assert.Empty(failures);
    }

    [Fact]
    public void Over_udp_a_link_finds_the_largest_packet_its_path_carries_and_bulky_packets_arrive_whole_in_fewer_parts()
    {
        using var pair = new Pair(Wire.Udp);
        pair.Connect();
        var server = (LiteNetTransport)pair.server;
        var client = (LiteNetTransport)pair.client;
        var clientId = pair.clientAtServer!.Id;
        // Both ends must report the full size, as each keeps an MTU of its own. Sending earlier
        // would cut the packet into more parts than the bound below allows for.
        Assert.True(pair.PollUntil(() => server.MtuOf(clientId) == LiteNetLib.NetConstants.MaxPacketSize && client.MtuOf(pair.serverAtClient.Id) == LiteNetLib.NetConstants.MaxPacketSize),
            $"the loopback path was not found to carry {LiteNetLib.NetConstants.MaxPacketSize}-byte packets (still {server.MtuOf(clientId)})");

        var largest = new byte[NetworkProtocol.MaxPacketBytes];
        new Random(2).NextBytes(largest);
        // The counter covers whatever the server sends, so the difference includes pings and
        // resends; the 64 added to the bound leaves room for them. The bound multiplies before it
        // divides, because InitialMtu divided by the larger MaxPacketSize would be zero in whole
        // numbers.
        var sentBefore = server.PacketsSent;
        pair.server.Send(clientId, largest, Delivery.ReliableOrdered);
        Assert.True(pair.PollUntil(() => pair.atClient.Count == 1), "the largest packet did not arrive");

        Assert.Equal(largest, pair.atClient[0]);
        // At the first MTU it takes the whole of NetworkProtocol.MaxFragments; pings and resends are few beside that.
        Assert.InRange(server.PacketsSent - sentBefore, 1, NetworkProtocol.MaxFragments * LiteNetLib.NetConstants.InitialMtu / LiteNetLib.NetConstants.MaxPacketSize + 64);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_message_over_the_largest_is_not_sent_and_the_link_stays(bool overUdp)
    {
        using var rig = NetRig.Start(1, overUdp: overUdp);
        var received = 0;
        rig.OnServer(() => rig.Server.RegisterHandler<CommandMessage>((_, _) => received++));
        rig.OnClient(0, () =>
        {
            // The payload alone is as long as the limit, so the message's other fields push it
            // over. Unlike an oversized packet, this throws nothing to the caller: the client logs
            // a line and sends nothing.
            rig.Client(0).Send(new CommandMessage { netId = 1, payload = new byte[NetworkProtocol.MaxMessageBytes] });
            // Follows on the same connection, so its arrival shows that the link still works. The
            // count of one below is reached by this message alone.
            rig.Client(0).Send(new CommandMessage { netId = 1, payload = new byte[10] });
        });
        Assert.True(rig.RunUntil(() => received == 1), "the message that fits did not arrive");
        Assert.Contains(rig.Lines(rig.clients[0]), line => line.StartsWith("[Net] a message of ", StringComparison.Ordinal) && line.Contains($"is over the largest one ({NetworkProtocol.MaxMessageBytes})", StringComparison.Ordinal));
        Assert.True(rig.Client(0).isConnected);
        Assert.Single(rig.Server.connections);
    }
}
