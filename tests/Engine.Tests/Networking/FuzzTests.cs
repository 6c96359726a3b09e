/*
 * Feeds random and damaged packets to a running server to show that it survives, stays within a
 * memory bound and drops only the sender. ValidPackets builds well-formed packets with Frame, and
 * Mutate damages copies of them or makes plain junk. The test first calls the server's packet
 * handler directly with the bad-message limit off, then turns the limit on and sends junk through
 * the real transport until the offender is disconnected.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Hostile input from a connected peer: the server keeps running and the others are unaffected.</summary>
[Collection(ProcessMemoryCollection.Name)]
public class FuzzTests
{
    /// <summary>
    /// The payload is written first because its length goes in front. The length also counts the
    /// two id bytes: a payload of 5 bytes is announced as 7.
    /// </summary>
    static byte[] Frame<T>(T message)
    {
        var payload = new NetworkWriter();
        NetCodecs<T>.Write(payload, message);
        var w = new NetworkWriter();
        w.WriteVarUInt((ulong)payload.Position + 2);
        w.WriteUShort(NetworkMessageId.Of<T>());
        w.WriteBytesRaw(payload.WrittenSpan);
        return w.ToArray();
    }

    static List<byte[]> ValidPackets(NetworkIdentity player, NetworkIdentity monster)
    {
        var args = new NetworkWriter();
        args.WriteVarLong(1234);
        var gold = RemoteCalls.ForMethod(typeof(TestEntity).GetMethod(nameof(TestEntity.CmdSetGold))!).Id;
        var poke = RemoteCalls.ForMethod(typeof(TestEntity).GetMethod(nameof(TestEntity.CmdPoke))!).Id;
        var text = new NetworkWriter();
        text.WriteString("hello");
        var state = new NetworkWriter();
        state.WriteByte(0);
        state.WriteBlock([0x20, 0x00, 0x20]);
        // The last packet joins two frames, so that damage can also fall on the border between
        // messages.
        return
        [
            Frame(new CommandMessage { netId = player.netId, componentIndex = 0, functionId = gold, payload = args.ToArray() }),
            Frame(new CommandMessage { netId = monster.netId, componentIndex = 0, functionId = poke, payload = text.ToArray() }),
            Frame(new EntityStateMessage { netId = player.netId, payload = state.ToArray() }),
            Frame(new NetworkPingMessage { clientTime = 1 }),
            [.. Frame(new NetworkPingMessage { clientTime = 2 }), .. Frame(new CommandMessage { netId = player.netId, functionId = gold, payload = args.ToArray() })],
        ];
    }

    static byte[] Mutate(Random random, List<byte[]> valid)
    {
        // Four in ten packets are pure noise of 0 to 79 bytes, which may be empty; the rest start
        // from a valid packet and get further into the decoding.
        if (random.Next(10) < 4)
        {
            var junk = new byte[random.Next(0, 80)];
            random.NextBytes(junk);
            return junk;
        }
        // Works on a copy, since the valid packets are reused for all rounds.
        var packet = (byte[])valid[random.Next(valid.Count)].Clone();
        switch (random.Next(4))
        {
            case 0:
                for (var i = random.Next(1, 4); i > 0 && packet.Length > 0; i--) packet[random.Next(packet.Length)] = (byte)random.Next(256);
                return packet;
            // The upper bound is exclusive, so at least one byte is cut off.
            case 1: return packet[..random.Next(packet.Length)];
            case 2:
                var tail = new byte[random.Next(1, 20)];
                random.NextBytes(tail);
                return [.. packet, .. tail];
            default:
                // An oversized length or count at a random place.
                if (packet.Length > 3) { packet[random.Next(packet.Length)] = 0xFB; packet[random.Next(packet.Length)] = 0xFF; }
                return packet;
        }
    }

    [Fact]
    public void Random_and_mutated_payloads_never_crash_the_server_and_the_offender_is_disconnected()
    {
        using var rig = NetRig.Start(2);
        var players = rig.ReadyWithPlayers(0, 10);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new System.Numerics.Vector3(5, 0, 0));
        // Waits until the second client has the monster; the closing check needs it there to
        // receive the call.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(1, monster) != null));
        var offender = players[0].connectionToClient!;
        var valid = ValidPackets(players[0], monster.netIdentity!);

        // 100,000 payloads straight into the offender's receive path, with the disconnect switched off.
        offender.badMessageLimit = 0;
        var random = new Random(1234);
        GC.Collect();
        // Collects first, so that garbage from the setup does not count in the baseline.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        for (var i = 0; i < 100_000; i++)
        {
            var packet = Mutate(random, valid);
            rig.OnServer(() => rig.Server.HandlePacket(offender, packet));
            // Lets the rig run now and then, so the server's regular work is exercised between bad
            // packets as well.
            if (i % 2000 == 0) rig.Run(1);
        }
        rig.Run(2);
        var grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        // Only growth is limited, to 32 MiB; the total may also shrink below the baseline.
        Assert.InRange(grown, long.MinValue, 32L << 20);
        Assert.True(rig.Server.active);
        // Bad messages are counted even with the limit at 0, which shows that the garbage did
        // reach the decoder and was refused.
        Assert.True(offender.badMessageCount > 0);

        // The same garbage through the transport, with the limit on: the offender is dropped.
        offender.badMessageLimit = NetworkProtocol.DefaultBadMessageLimit;
        // The cast gives access to the transport and the peer, so raw bytes can be sent without
        // the client's own framing.
        var link = (RemoteConnectionToServer)rig.Client(0).connection!;
        for (var i = 0; i < 50; i++)
        {
            var junk = new byte[16];
            random.NextBytes(junk);
            // Announces 16 bytes where only 15 follow, so each of these packets is malformed
            // whatever the random rest holds.
            junk[0] = 0x10;
            link.Transport.Send(link.Peer.Id, junk, Delivery.ReliableOrdered);
        }
        // Both ends have to notice: the client stops and the server forgets the connection.
        Assert.True(rig.RunUntil(() => !rig.Client(0).active && !rig.Server.connections.ContainsKey(offender.connectionId)));
        Assert.Equal("too many bad messages", rig.Client(0).disconnectReason);

        // The other client is unaffected.
        rig.OnServer(() => monster.ServerPing("still here"));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(1, monster)!.calls.Contains("rpc still here spawned=True")));
        Assert.True(rig.Client(1).isConnected);
    }
}
