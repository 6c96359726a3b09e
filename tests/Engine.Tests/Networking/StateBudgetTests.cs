using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// A crowd whose objects all change in every frame and so fall due together: the send phases spread
/// it over the frames of its interval instead of sending it all in one, while no object goes out
/// more often than its interval allows and every change still arrives.
/// </summary>
public sealed class StateBudgetTests
{
    const int Clients = 8;
    const int Ships = 3000;
    const float Interval = 0.1f;

    [Fact]
    public void A_crowd_that_changes_at_once_is_spread_over_its_interval_and_no_object_goes_out_more_often()
    {
        using var rig = NetRig.Start(Clients);
        rig.ReadyWithPlayers(Enumerable.Range(0, Clients).Select(i => (float)i).ToArray());
        var ships = SpawnCrowd(rig, seenBy: Clients);
        // Sent as soon as it is due, an object that changes in every frame goes out every so many frames.
        var framesPerInterval = 1;
        while (framesPerInterval * rig.FrameSeconds < Interval) framesPerInterval++;

        var copies = ships.Select(s => rig.OnClient<TestEntity>(0, s)!).ToArray();
        var lastArrival = Enumerable.Repeat(-1, Ships).ToArray();
        var arrivalsPerFrame = new List<int>();
        for (var frame = 0; frame < 12 * framesPerInterval; frame++)
        {
            rig.OnServer(() =>
            {
                foreach (var ship in ships) ship.gold.Value++;
            });
            var heard = copies.Select(c => c.goldHooks.Count).ToArray();
            rig.Run(1);
            var arrived = 0;
            for (var i = 0; i < Ships; i++)
            {
                if (copies[i].goldHooks.Count == heard[i]) continue;
                arrived++;
                if (lastArrival[i] >= 0)
                    Assert.True(frame - lastArrival[i] >= framesPerInterval, $"ship {i} came again {frame - lastArrival[i]} frames after its last change");
                lastArrival[i] = frame;
            }
            arrivalsPerFrame.Add(arrived);
        }

        // Sent as it fell due, the whole crowd would arrive together in one frame of each interval.
        var settled = arrivalsPerFrame.Skip(4 * framesPerInterval).ToList();
        Assert.InRange(settled.Max(), 1, Ships * 3 / 4);
        // The rate holds: each object goes out about once per interval.
        Assert.InRange(settled.Sum(), Ships * ((settled.Count - 1) / framesPerInterval), Ships * ((settled.Count + framesPerInterval - 1) / framesPerInterval));

        rig.Run(2 * framesPerInterval);
        for (var client = 0; client < Clients; client++)
            Assert.All(ships, s => Assert.Equal(s.gold.Value, rig.OnClient<TestEntity>(client, s)!.gold.Value));
    }

    [Fact]
    public void A_newcomer_to_an_object_held_back_is_sent_it_a_phase_later_with_the_state_its_observers_hold()
    {
        using var rig = NetRig.Start(Clients + 1);
        var players = rig.ReadyWithPlayers(Enumerable.Range(0, Clients).Select(i => (float)i).Append(5000f).ToArray());
        var ships = SpawnCrowd(rig, seenBy: Clients);
        rig.Server.spawnsPerConnectionPerFrame = 0;
        var newcomer = players[Clients].connectionToClient!;
        Assert.All(ships, s => Assert.Null(rig.OnClient<TestEntity>(Clients, s)));

        rig.OnServer(() =>
        {
            foreach (var ship in ships) ship.gold.Value++;
        });
        rig.Run(1);
        var heldBack = ships.Where(s => rig.Server.HeldBack(s.netIdentity!)).ToList();
        Assert.NotEmpty(heldBack);
        Assert.True(heldBack.Count < Ships, "the whole crowd was held back");
        rig.OnServer(() =>
        {
            players[Clients].Transform.Position = new Vector3(Clients, 0, 0);
            foreach (var ship in ships) rig.Server.RebuildObservers(ship.netIdentity!);
        });
        // The others are spawned to the newcomer at once; those held back wait behind their state.
        Assert.Equal(heldBack.Count, newcomer.pendingSpawnCount);
        Assert.All(heldBack, s => Assert.Null(rig.OnClient<TestEntity>(Clients, s)));

        for (var frame = 0; frame < 3 * Ships / 1000; frame++)
        {
            rig.OnServer(() =>
            {
                foreach (var ship in ships) ship.gold.Value++;
            });
            rig.Run(1);
        }
        rig.Run(30);
        Assert.Equal(0, newcomer.pendingSpawnCount);
        for (var client = 0; client <= Clients; client++)
            Assert.All(ships, s => Assert.Equal(s.gold.Value, rig.OnClient<TestEntity>(client, s)!.gold.Value));
        // The newcomer's copies went from the spawn's value up, never back to a value they held.
        Assert.All(ships, s => Assert.All(rig.OnClient<TestEntity>(Clients, s)!.goldHooks, h => Assert.True(h.now > h.old, $"{h.old} -> {h.now}")));
    }

    /// <summary>The crowd near the origin, each ship sent at most once per <see cref="Interval"/>, spawned on the first clients.</summary>
    static List<TestEntity> SpawnCrowd(NetRig rig, int seenBy)
    {
        var ships = new List<TestEntity>();
        rig.OnServer(() =>
        {
            for (var i = 0; i < Ships; i++)
            {
                var ship = TestTemplates.Ship.Instantiate(new Vector3(i % 50 * 0.4f, 0, i / 50 * 0.4f), Quaternion.Identity);
                Assert.True(rig.Server.Spawn(ship));
                var entity = ship.GetComponent<TestEntity>()!;
                entity.syncInterval = Interval;
                ships.Add(entity);
            }
        });
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.pendingSpawnCount == 0)
            && ships.All(s => rig.OnClient<TestEntity>(seenBy - 1, s) != null)), "the crowd was not spawned on every client");
        rig.Run(10);
        return ships;
    }
}
