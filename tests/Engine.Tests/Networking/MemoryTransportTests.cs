/*
 * Drives the memory hub through bare transports, with no server or client layer above, so that a
 * packet's timing can be counted in polls. Most tests build an Ends: a listening transport and one
 * connecting to it, whose callbacks write what arrives into plain lists. Callbacks are awaited by
 * calling Poll, so a test acts first, polls the receiving end and only then reads the lists.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>The memory hub's own promises: when a packet arrives, the switches for late, lost and reordered packets, hubs that never meet.</summary>
public class MemoryTransportTests
{
    sealed class Ends
    {
        public readonly MemoryTransportHub hub = new();
        public readonly ITransport server;
        public readonly ITransport client;
        public readonly List<byte> atServer = new();
        public readonly List<string> clientSawEnd = new();
        public TransportPeer toServer;
        public bool connected;

        public Ends(MemoryTransportHub? shared = null)
        {
            // A hub passed in replaces the initialiser's, so a test can put more transports beside
            // these two; otherwise an Ends has a hub to itself.
            hub = shared ?? hub;
            server = hub.CreateTransport();
            client = hub.CreateTransport();
            server.DataReceived = (_, bytes) => atServer.Add(bytes.Span[0]);
            client.PeerConnected = _ => connected = true;
            client.PeerDisconnected = (_, reason) => clientSawEnd.Add(reason);
            Assert.True(server.StartServer(0, null));
            toServer = client.Connect("localhost", server.LocalPort)!;
        }

        public void Connect()
        {
            // The constructor only asked for the link; one poll each, server before client,
            // completes it.
            server.Poll();
            client.Poll();
            Assert.True(connected);
        }

        public void Send(params byte[] packets)
        {
            // A byte becomes a packet of its own, so the packet counters match the number of
            // arguments.
            foreach (var b in packets) client.Send(toServer.Id, [b], Delivery.ReliableOrdered);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_packet_arrives_in_the_receivers_next_poll_after_the_delay_and_never_before(int delayFrames)
    {
        var ends = new Ends();
        ends.Connect();
        // Set after Connect, whose single poll per end leaves no room for a delay.
        ends.hub.DelayFrames = delayFrames;
        ends.Send(1, 2);
        // With a delay of 3, three polls bring nothing and the fourth brings both packets; with 0
        // the loop is skipped.
        for (var poll = 0; poll < delayFrames; poll++)
        {
            ends.server.Poll();
            Assert.Empty(ends.atServer);
        }
        ends.server.Poll();
        Assert.Equal([1, 2], ends.atServer);
        // Exactly 2, so the counters leave out the connecting itself.
        Assert.Equal(2, ends.server.PacketsReceived);
        Assert.Equal(2, ends.client.PacketsSent);
    }

    [Fact]
    public void The_drop_rule_loses_only_the_packets_it_names_and_reorder_hands_a_poll_over_newest_first()
    {
        var ends = new Ends();
        ends.Connect();
        ends.hub.Drop = packet => packet.Bytes.Span[0] % 2 == 0 && packet.ToPort == ends.server.LocalPort;
        ends.Send(1, 2, 3, 4, 5);
        ends.server.Poll();
        Assert.Equal([1, 3, 5], ends.atServer);

        ends.hub.Drop = null;
        ends.hub.Reorder = true;
        ends.atServer.Clear();
        ends.Send(6, 7, 8);
        ends.server.Poll();
        Assert.Equal([8, 7, 6], ends.atServer);
    }

    [Fact]
    public void Worlds_of_two_hubs_never_meet_even_on_the_same_port()
    {
        var first = new Ends();
        var second = new Ends();
        first.Connect();
        second.Connect();
        Assert.Equal(first.server.LocalPort, second.server.LocalPort);
        first.Send(1);
        // Polled while the packet still waits in the first hub, where a shared queue would show.
        second.server.Poll();
        first.server.Poll();
        Assert.Empty(second.atServer);
        Assert.Equal([1], first.atServer);

        var stranger = new MemoryTransportHub().CreateTransport();
        var ended = new List<string>();
        stranger.PeerDisconnected = (_, reason) => ended.Add(reason);
        // Nothing listens on the stranger's own hub; the failure comes through PeerDisconnected in
        // its poll.
        stranger.Connect("127.0.0.1", first.server.LocalPort);
        stranger.Poll();
        Assert.Equal(["ConnectionFailed"], ended);
    }

    [Fact]
    public void A_stopped_server_frees_its_port_and_its_clients_see_the_link_close()
    {
        var hub = new MemoryTransportHub();
        var ends = new Ends(hub);
        ends.Connect();
        var port = ends.server.LocalPort;
        ends.server.Stop();
        ends.client.Poll();
        Assert.Equal(["RemoteConnectionClose"], ends.clientSawEnd);

        var next = hub.CreateTransport();
        Assert.True(next.StartServer(port, "127.0.0.1"));
        // The server just started holds the port again, so a second start there returns false, as
        // does an unreadable address.
        Assert.False(hub.CreateTransport().StartServer(port, null));
        Assert.False(hub.CreateTransport().StartServer(0, "not an address"));
    }
}
