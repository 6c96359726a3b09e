using Zav.Engine.Logging;
using Zav.Engine.Networking;
using static Zav.Engine.Tests.Networking.TransportEquivalenceTests;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// A UDP server's sends when more is given than is taken: the world never runs more than a frame
/// ahead of the thread that hands its packets to LiteNetLib, and a peer whose queue grows past
/// what any burst needs is dropped with the reason, the others going on.
/// </summary>
public class SendLaneTests
{
    [Fact]
    public void A_world_giving_frames_faster_than_they_are_handed_over_waits_at_its_flush_and_every_packet_arrives_in_order()
    {
        using var pair = new Pair(Wire.Udp);
        pair.Connect();
        var server = (LiteNetTransport)pair.server;
        var peer = pair.clientAtServer!.Id;
        var sent = new List<byte[]>();
        for (var frame = 0; frame < 30; frame++)
        {
            for (var i = 0; i < 20; i++)
            {
                var packet = new byte[20_000];
                BitConverter.TryWriteBytes(packet, sent.Count);
                pair.server.Send(peer, packet, Delivery.ReliableOrdered);
                sent.Add(packet);
            }
            pair.server.Flush();
            Assert.InRange(server.SendLaneFlushesBehind, 0, 1);
        }

        Assert.True(pair.PollUntil(() => pair.atClient.Count >= sent.Count), $"{pair.atClient.Count} of {sent.Count} packets arrived");
        Assert.Equal(sent, pair.atClient);
        Assert.Empty(pair.serverSawEnd);
        // All on the wire: nothing waits for it any more.
        Assert.Equal((0L, 0), pair.server.QueuedPackets());
    }

    [Fact]
    public void A_peer_whose_queue_outgrows_any_burst_is_dropped_with_the_reason_and_a_line_and_the_server_takes_a_new_one()
    {
        using var pair = new Pair(Wire.Udp);
        pair.Connect();
        var lines = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Message.StartsWith("[Net] peer ", StringComparison.Ordinal)) lock (lines) lines.Add(entry.Message);
        }
        Log.AddListener(Listen);
        try
        {
            // Three times the bound in fragments, given far faster than a peer acknowledges a window of them.
            var packet = new byte[60_000];
            var fragmentsPerPacket = packet.Length / 1000 + 1;
            for (var given = 0; given < 3 * SendBacklog.MaxBacklogPackets; given += fragmentsPerPacket)
                pair.server.Send(pair.clientAtServer!.Id, packet, Delivery.ReliableOrdered);

            Assert.True(pair.PollUntil(() => pair.serverSawEnd.Count == 1 && pair.clientSawEnd.Count == 1), "the slow peer was not dropped");
        }
        finally { Log.RemoveListener(Listen); }
        Assert.Equal(NetworkProtocol.LinkTooSlowReason, pair.serverSawEnd[0]);
        Assert.Contains(lines, l => l.Contains("packets wait for it", StringComparison.Ordinal));

        pair.clientConnected = false;
        pair.clientAtServer = null;
        pair.serverAtClient = pair.client.Connect("127.0.0.1", pair.server.LocalPort)!;
        pair.Connect();
        pair.server.Send(pair.clientAtServer!.Id, [7], Delivery.ReliableOrdered);
        Assert.True(pair.PollUntil(() => pair.atClient.Count > 0 && pair.atClient[^1] is [7]), "the server did not serve the next peer");
    }

    [Fact]
    public void Past_the_budget_of_all_queues_the_peers_most_behind_are_dropped_and_the_others_get_all_they_were_sent()
    {
        const int budget = 6000;
        var server = new LiteNetTransport { QueuedPacketsBudget = budget };
        var clients = Enumerable.Range(0, 3).Select(_ => new LiteNetTransport()).ToList();
        var connected = new List<TransportPeer>();
        var ended = new Dictionary<int, string>();
        var received = clients.Select(_ => new List<byte[]>()).ToList();
        server.PeerConnected = connected.Add;
        server.PeerDisconnected = (peer, reason) => ended[peer.Id] = reason;
        for (var i = 0; i < clients.Count; i++)
        {
            var inbox = received[i];
            clients[i].DataReceived = (_, bytes) => inbox.Add(bytes.ToArray());
        }
        try
        {
            Assert.True(server.StartServer(0, "127.0.0.1"));
            foreach (var client in clients) client.Connect("127.0.0.1", server.LocalPort);
            // Once the paths' packet size is found, the fragments a packet takes are known.
            Assert.True(PollUntil(Wire.Udp, [server, .. clients], () => connected.Count == clients.Count && connected.All(p => server.MtuOf(p.Id) == LiteNetLib.NetConstants.MaxPacketSize), udpSeconds: 20),
                "the clients did not connect");

            // Over the budget in all, in packets of many fragments: the first peer most, the others a sixth of it each.
            var packet = new byte[60_000];
            var fragmentsPerPacket = packet.Length / (LiteNetLib.NetConstants.MaxPacketSize - 100) + 1;
            var given = connected.Select((peer, i) => (peer, packets: (i == 0 ? budget * 5 / 6 : budget / 6) / fragmentsPerPacket + 1)).ToList();
            foreach (var (peer, packets) in given)
                for (var k = 0; k < packets; k++) server.Send(peer.Id, packet, Delivery.ReliableOrdered);
            server.Flush();

            int Inbox(TransportPeer peer) => clients.FindIndex(c => c.LocalPort == peer.EndPoint.Port);
            var kept = () => given.Where(g => !ended.ContainsKey(g.peer.Id)).ToList();
            Assert.True(PollUntil(Wire.Udp, [server, .. clients], () => ended.Count > 0 && kept().All(g => received[Inbox(g.peer)].Count == g.packets), udpSeconds: 20),
                "no peer was dropped, or those kept did not get all they were sent");
            Assert.All(ended.Values, reason => Assert.Equal(NetworkProtocol.LinkTooSlowReason, reason));
            Assert.Equal([given[0].peer.Id], ended.Keys);
        }
        finally
        {
            foreach (var client in clients) client.Stop();
            server.Stop();
        }
    }
}
