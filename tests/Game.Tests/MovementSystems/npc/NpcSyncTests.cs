/*
 * Tests how NPC movement travels from the server to two clients, by counting state messages,
 * reading the serialized record and looking at the clients' copies. Most tests spawn an NPC
 * through Spawned, which waits out its first position check, then change it on the server and step
 * with DeliveredFrame. That helper runs the server first, hands its messages over in frames of no
 * time and only then moves the client clocks, so arrival times are exact to the frame. Ships are
 * judged by their buffered snapshots and monsters by the position of their copy. Some tests feed
 * ReceiveSnapshot directly to reach gaps, overflow and stale epochs.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// NPC movement between a server and two loopback clients: the record on the wire, when the server
/// sends it, how clients render NPC ships from snapshots and hand monsters' states to their agents,
/// and how warps reach them.
/// </summary>
public sealed class NpcSyncTests : IDisposable
{
    readonly NpcRig rig = RouteRig.Create(clients: 2);

    /// <summary>
    /// The rig itself gives a captain to the first client only; the second gets its own here.
    /// </summary>
    public NpcSyncTests() => rig.GiveCaptain(rig.Clients[1], "Bea", new Vector3(5, 0, 0));

    public void Dispose() => rig.Dispose();

    World Client(int index) => rig.Clients[index];

    /// <summary>
    /// The clock that stamps a snapshot's arrival, as the tests pass it to ReceiveSnapshot.
    /// </summary>
    double ClientNow(int index) => Client(index).Clock.UnscaledTime;

    NetworkNavMeshAgent SyncOf(Monster npc) => npc.GetComponent<NetworkNavMeshAgent>()!;

    /// <summary>
    /// Null until the client has spawned the NPC, so call it only after Spawned or a similar wait.
    /// </summary>
    NetworkNavMeshAgent CopyOf(Monster npc, int client = 0) => rig.Copy<NetworkNavMeshAgent>(npc, Client(client))!;

    /// <summary>
    /// Counts the state messages of all entities together, and is 0 before the first. Tests
    /// therefore compare it with an earlier reading in an otherwise quiet sea.
    /// </summary>
    long StatesReceived(int client) =>
        NetworkClient.For(Client(client)).statistics.Received.TryGetValue(nameof(EntityStateMessage), out var traffic) ? traffic.Messages : 0;

    /// <summary>Waits until both clients have the NPC and its first position check has been delivered.</summary>
    T Spawned<T>(T npc) where T : Monster
    {
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(npc, Client(0)) != null && rig.Copy<Monster>(npc, Client(1)) != null), "the clients did not get the NPC");
        // The latest first check is a monster's in the last slot: 0.5 + 31/32 = 1.47 s, plus up to
        // two frames. After 1.6 s a later message must come from what the test itself did.
        DeliverFor(1.6);
        return npc;
    }

    /// <summary>
    /// Counts once per receiving client: a state sent to both adds two, which is why it can equal
    /// the sum of both received counts.
    /// </summary>
    long StatesSent => NetworkServer.For(rig.Server).statistics.Sent.TryGetValue(nameof(EntityStateMessage), out var traffic) ? traffic.Messages : 0;

    /// <summary>One frame in which the clients get what the server sent in it before their clocks move on.</summary>
    double DeliveredFrame(double seconds)
    {
        // The server must step first, so that its messages exist before the clients look for them.
        rig.Server.RunFrames(1, seconds);
        // At most two frames of no time: they deliver messages without moving the client clocks.
        // The check after the loop fails the test if anything is still on its way.
        for (var i = 0; i < 2 && StatesReceived(0) + StatesReceived(1) < StatesSent; i++)
            foreach (var client in rig.Clients) client.RunFrames(1, 0);
        Assert.Equal(StatesSent, StatesReceived(0) + StatesReceived(1));
        foreach (var client in rig.Clients) client.RunFrames(1, seconds);
        return seconds;
    }

    /// <summary>Delivered frames until the condition holds, at most the game time; whether it held.</summary>
    bool DeliverUntil(Func<bool> condition, double seconds)
    {
        // The condition is tested after each frame, outside any entered world, and once more at
        // the end, so a length of zero still gives an answer.
        for (var t = 0.0; t < seconds; t += NpcRig.FrameSeconds)
        {
            DeliveredFrame(NpcRig.FrameSeconds);
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>
    /// The condition never holds, so the whole time is run.
    /// </summary>
    void DeliverFor(double seconds) => DeliverUntil(() => false, seconds);

    /// <summary>
    /// Writes the full record as for a new observer. Call it through OnServer, since the record
    /// carries the server's clock.
    /// </summary>
    static byte[] Record(NetworkNavMeshAgent sync)
    {
        var writer = new NetworkWriter(128);
        sync.OnSerialize(writer, initialState: true);
        return writer.ToArray();
    }

    [Fact]
    public void The_record_is_61_bytes_with_a_path_and_57_without_in_its_field_order_and_both_clients_follow_it()
    {
        var ship = Spawned(rig.SpawnShip(new Vector3(0, 0, 60)));
        var sync = SyncOf(ship);
        var destination = new Vector3(0, 0, 100);
        rig.OnServer(() => ship.Mover().Navigate(destination, 2));
        rig.Advance(0.5);

        // Position 12, speed 4, path flag 1, destination 12, the distance given to Navigate 4,
        // time 8, yaw 4, velocity 12 and epoch 4 make 61 bytes. The reads below must keep this
        // order.
        var withPath = rig.OnServer(() => Record(sync));
        Assert.Equal(NetworkNavMeshAgent.RecordBytesWithPath, withPath.Length);
        var reader = new NetworkReader(withPath);
        // No frame has run since the record was written, so the values can be compared exactly.
        var (position, yaw, velocity, epoch) = rig.OnServer(() => (ship.CachedTransform.Position, ship.CachedTransform.Yaw, ship.Mover().GetVelocity(), sync.serverMovementEpoch));
        Assert.Equal(position, reader.ReadVector3());
        Assert.Equal(ship.Mover().ServerSpeed, reader.ReadFloat());
        Assert.True(reader.ReadBool());
        Assert.Equal(destination, reader.ReadVector3());
        Assert.Equal(2f, reader.ReadFloat());
        Assert.InRange(reader.ReadDouble(), rig.Server.Clock.UnscaledTime - 1e-9, rig.Server.Clock.UnscaledTime + 1e-9);
        Assert.Equal(yaw, reader.ReadFloat());
        Assert.Equal(velocity, reader.ReadVector3());
        Assert.Equal(epoch, reader.ReadUInt());
        Assert.True(velocity.LengthSquared() > 1, "the ship was not under way");

        Assert.True(rig.AdvanceUntil(() => !ship.Mover().IsMoving(), 20));
        // Gives the record of the stopped ship time to arrive and the clients time to render up to
        // it.
        DeliverFor(0.5);
        var withoutPath = rig.OnServer(() => Record(sync));
        // Only the four bytes of the distance are left out, 61 - 4 = 57. The destination stays in
        // the record, as zero.
        Assert.Equal(NetworkNavMeshAgent.RecordBytesWithoutPath, withoutPath.Length);
        reader = new NetworkReader(withoutPath);
        Assert.Equal(ship.CachedTransform.Position, reader.ReadVector3());
        reader.ReadFloat();
        Assert.False(reader.ReadBool());
        Assert.Equal(Vector3.Zero, reader.ReadVector3());

        // Both clients show the ship where the server has it, from the records they got.
        foreach (var client in new[] { 0, 1 })
            Assert.True(Vector3.Distance(CopyOf(ship, client).MovementTransform.Position, ship.CachedTransform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.05f, false)]
    public void A_ship_turning_on_the_spot_sends_a_turn_beyond_a_tenth_of_a_degree(float degrees, bool sent)
    {
        var ship = Spawned(rig.SpawnShip(new Vector3(0, 0, 60)));
        var before = StatesReceived(0);
        // Half a second of silence shows that a resting ship sends nothing, so any later message
        // is due to the turn.
        DeliverFor(0.5);
        Assert.Equal(before, StatesReceived(0));

        rig.OnServer(() => ship.CachedTransform.Yaw += degrees);
        Assert.Equal(sent, DeliverUntil(() => StatesReceived(0) > before, 0.5));
        // Reads the newest snapshot, not the shown pose, which trails it by the buffer. When
        // nothing was sent, the yaw differs by the 0.05 degrees and the comparison is false, as
        // expected.
        var shown = CopyOf(ship).BufferedSnapshots[^1].yaw;
        Assert.Equal(sent, MathF.Abs(MathUtil.DeltaAngle(shown, ship.CachedTransform.Yaw)) < 1e-3f);
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.5f, true)]
    public void A_monster_pushed_less_than_five_hundredths_sends_nothing_at_its_one_second_check(float push, bool sent)
    {
        var monster = Spawned(rig.SpawnNpc<Monster>("NpcTest Biter", new Vector3(0, 0, 60)));
        var copy = rig.Copy<Monster>(monster, Client(0))!;
        // Kept from before the push: in the silent case the copy must still stand exactly here.
        var shown = copy.CachedTransform.Position;
        var before = StatesReceived(0);
        rig.OnServer(() => monster.CachedTransform.Position += new Vector3(push, 0, 0));
        // Two seconds hold at least one of the checks made each second, so silence means the push
        // was judged too small.
        Assert.Equal(sent, DeliverUntil(() => StatesReceived(0) > before, 2));
        // A state at rest corrects any error beyond 0.05.
        var expected = sent ? monster.CachedTransform.Position : shown;
        Assert.True(Vector3.Distance(expected, copy.CachedTransform.Position) < 1e-3f, $"shown at {copy.CachedTransform.Position}");
    }

    [Fact]
    public void The_first_checks_of_npcs_spawned_together_are_spread_by_the_low_five_bits_of_their_network_ids()
    {
        const double frame = NpcRig.FrameSeconds;
        var ships = new List<NPCShip>();
        var monsters = new List<Monster>();
        for (var i = 0; i < 32; i++) ships.Add(rig.SpawnShip(new Vector3(-150 + i * 9, 0, 120)));
        for (var i = 0; i < 32; i++) monsters.Add(rig.SpawnNpc<Monster>("NpcTest Skilless", new Vector3(-150 + i * 9, 0, -120)));
        // Turned and pushed once their spawn and their first record (the speed) went out: the first
        // position check finds them changed and sends, and the clients show it.
        DeliveredFrame(frame);
        rig.OnServer(() =>
        {
            foreach (var ship in ships) ship.CachedTransform.Yaw = 1;
            foreach (var monster in monsters) monster.CachedTransform.Position += new Vector3(0.5f, 0, 0);
        });
        var firstUpdate = new Dictionary<Monster, double>();
        var appeared = new Dictionary<Monster, double>();
        Assert.True(DeliverUntil(() =>
        {
            foreach (var ship in ships)
            {
                // Skips ships already timed or without a snapshot yet. Ships are timed by the
                // stamps in their snapshots, because the shown pose lags behind them.
                if (firstUpdate.ContainsKey(ship) || rig.Copy<NetworkNavMeshAgent>(ship, Client(0)) is not { BufferedSnapshots.Count: > 0 } copy) continue;
                appeared.TryAdd(ship, copy.BufferedSnapshots[0].time);
                foreach (var snapshot in copy.BufferedSnapshots)
                    if (MathF.Abs(snapshot.yaw - 1) < 1e-3f) firstUpdate[ship] = snapshot.time - appeared[ship];
            }
            foreach (var monster in monsters)
            {
                // Monsters are timed by the client's clock, from the frame the copy is first seen
                // to the frame it stands at the pushed position.
                if (rig.Copy<Monster>(monster, Client(0)) is not { } copy) continue;
                appeared.TryAdd(monster, ClientNow(0));
                if (!firstUpdate.ContainsKey(monster) && Vector3.Distance(copy.CachedTransform.Position, monster.CachedTransform.Position) < 1e-3f)
                    firstUpdate[monster] = ClientNow(0) - appeared[monster];
            }
            return firstUpdate.Count == 64;
        }, 3), $"only {firstUpdate.Count} first updates seen");

        foreach (var ship in ships)
        {
            // The low five bits give a slot from 0 to 31/32. For id 40, 40 & 31 = 8 and the slot
            // is 0.25, so a ship is due at 1.25 x 0.1 = 0.125 s and a monster at 0.5 + 0.25 = 0.75
            // s.
            var slot = (ship.netId & 31) / 32.0;
            // The ship's first record (its speed, in the first frame) holds the next back by the sync interval.
            var due = Math.Max((1 + slot) * 0.1, 0.1 + frame);
            // The lower bound leaves out the sync interval's hold and allows one frame early; the
            // upper bound includes it and allows two frames late.
            Assert.InRange(firstUpdate[ship], (1 + slot) * 0.1 - frame - 1e-6, due + 2 * frame + 1e-6);
        }
        foreach (var monster in monsters)
        {
            var slot = (monster.netId & 31) / 32.0;
            Assert.InRange(firstUpdate[monster], 0.5 + slot - 2 * frame, 0.5 + slot + 2 * frame);
        }
    }

    [Fact]
    public void Clients_render_a_sailing_ship_a_buffer_behind_the_newest_snapshot_without_ever_jumping()
    {
        var ship = Spawned(rig.SpawnShip(new Vector3(-100, 0, 60)));
        rig.OnServer(() => ship.Mover().Navigate(new Vector3(100, 0, 60), 0));
        // The first snapshot under way comes after a silence: it restarts the buffer at the shown pose.
        Assert.True(DeliverUntil(() => CopyOf(ship).BufferedSnapshots.Count >= 3, 1));
        var copy = CopyOf(ship);
        var speed = ship.Mover().ServerSpeed;
        var lastRender = copy.SnapshotRenderTime;
        var lastShown = copy.MovementTransform.Position;
        var moving = 0;
        for (var i = 0; i < 240; i++)
        {
            var dt = DeliveredFrame(NpcRig.FrameSeconds);
            // Rendered time per second of client time. It may run up to a tenth slow or fast to
            // hold its distance from the newest snapshot, but may not stop or skip.
            var rate = (copy.SnapshotRenderTime - lastRender) / dt;
            Assert.InRange(rate, 0.9 - 1e-6, 1.1 + 1e-6);
            var step = Vector3.Distance(lastShown, copy.MovementTransform.Position);
            // Route steps (30 a second) and record times (10 a second) do not line up, so the
            // rendered speed wavers a little; a jump would be many times this.
            Assert.True(step <= speed * 1.5 * dt, $"jumped {step} in one frame");
            if (step > 0) moving++;
            // The lag is checked only after two seconds: at a rate at most 10% off, the render
            // clock can make up no more than 0.2 s in that time.
            if (i >= 120)
            {
                var newest = copy.BufferedSnapshots[^1];
                // The newest stamp plus the time since it arrived estimates the sender's present;
                // what the render time lacks to it is the lag.
                var lag = newest.time + (ClientNow(0) - copy.NewestSnapshotArrival) - copy.SnapshotRenderTime;
                Assert.InRange(lag, NetworkNavMeshAgent.NpcSnapshotBuffer - 0.04, NetworkNavMeshAgent.NpcSnapshotBuffer + 0.04);
                Assert.True(copy.BufferedSnapshots.Count <= NetworkNavMeshAgent.MaxSnapshots);
            }
            lastRender = copy.SnapshotRenderTime;
            lastShown = copy.MovementTransform.Position;
        }
        Assert.True(moving > 200, $"the ship moved in {moving} frames only");
        Assert.True(copy.GetComponent<RegularNavMeshMovement>()!.IsMoving());
    }

    [Fact]
    public void A_half_second_gap_restarts_the_buffer_at_the_shown_pose_and_at_most_sixteen_snapshots_are_kept()
    {
        var ship = Spawned(rig.SpawnShip(new Vector3(0, 0, 60)));
        var copy = CopyOf(ship);
        uint epoch = 0;
        using (Client(0).Enter())
        {
            // Snapshots of another epoch are treated differently, so the current one is used to
            // test the gap alone.
            epoch = copy.ClientMovementEpoch!.Value;
            var newest = copy.BufferedSnapshots[^1].time;
            var shown = copy.MovementTransform.Position;
            copy.ReceiveSnapshot(newest + 0.5, shown + new Vector3(5, 0, 0), 90, Vector3.UnitX, epoch, initialState: false, ClientNow(0));
            Assert.Equal(2, copy.BufferedSnapshots.Count);
            // The old snapshots are replaced by the shown pose at rest, stamped one buffer length
            // before the new one. The copy then glides from where it is seen instead of jumping 5
            // units.
            Assert.Equal(new NetworkNavMeshAgent.NpcSnapshot(newest + 0.5 - NetworkNavMeshAgent.NpcSnapshotBuffer, shown, Vector3.Zero, copy.MovementTransform.Yaw), copy.BufferedSnapshots[0]);
            // Receiving a snapshot only fills the buffer; the pose changes when a frame renders.
            Assert.Equal(shown, copy.MovementTransform.Position);

            var time = newest + 0.5;
            // Thirty more snapshots on top of two would make 32, so the oldest must go while the
            // newest stays last.
            for (var i = 0; i < 30; i++) copy.ReceiveSnapshot(time += 0.1, shown, 90, Vector3.Zero, epoch, initialState: false, ClientNow(0));
            Assert.Equal(NetworkNavMeshAgent.MaxSnapshots, copy.BufferedSnapshots.Count);
            Assert.Equal(time, copy.BufferedSnapshots[^1].time);
            // Not newer than the newest: dropped.
            copy.ReceiveSnapshot(time - 0.05, shown, 90, Vector3.Zero, epoch, initialState: false, ClientNow(0));
            Assert.Equal(time, copy.BufferedSnapshots[^1].time);
        }
    }

    [Fact]
    public void A_warp_reaches_both_clients_with_the_next_epoch_and_a_snapshot_of_the_old_epoch_is_dropped()
    {
        var ship = Spawned(rig.SpawnShip(new Vector3(0, 0, 60)));
        var monster = Spawned(rig.SpawnNpc<Monster>("NpcTest Skilless", new Vector3(30, 0, 60)));
        var oldEpoch = SyncOf(ship).serverMovementEpoch;
        rig.OnServer(() =>
        {
            ship.Mover().Warp(new Vector3(-50, 0, 80));
            monster.Mover().Warp(new Vector3(60, 0, 80));
        });
        // The epoch rises with the warp itself, before any frame has run.
        Assert.Equal(oldEpoch + 1, SyncOf(ship).serverMovementEpoch);
        // All conditions must hold in the same frame for both clients; the ship is matched by
        // epoch and position, the monster by position alone.
        Assert.True(rig.RunUntil(() => Enumerable.Range(0, 2).All(c =>
            CopyOf(ship, c).ClientMovementEpoch == oldEpoch + 1
            && Vector3.Distance(CopyOf(ship, c).MovementTransform.Position, new Vector3(-50, 0, 80)) < 1e-3f
            && Vector3.Distance(rig.Copy<Monster>(monster, Client(c))!.CachedTransform.Position, new Vector3(60, 0, 80)) < 1e-3f)),
            "a client did not jump");

        var copy = CopyOf(ship);
        using (Client(0).Enter())
        {
            var count = copy.BufferedSnapshots.Count;
            var newest = copy.BufferedSnapshots.Count > 0 ? copy.BufferedSnapshots[^1].time : 0;
            // Stamped later than the newest snapshot, so its age cannot be why it is dropped: only
            // the old epoch can. Its position is the one from before the warp.
            copy.ReceiveSnapshot(newest + 0.05, new Vector3(0, 0, 60), 0, Vector3.Zero, oldEpoch, initialState: false, ClientNow(0));
            Assert.Equal(count, copy.BufferedSnapshots.Count);
            Assert.Equal(oldEpoch + 1, copy.ClientMovementEpoch);
        }
    }

    /// <summary>
    /// With a path, the tolerance grows with speed and round trip, though not in proportion:
    /// fifteen times the round trip takes it only from 1.0 to 2.6. At rest without a path it is
    /// 0.05.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.2, true, 1.0f)]
    [InlineData(0.5f, 0.2, true, 0.25f)]
    [InlineData(4f, 3.0, true, 2.6f)]
    [InlineData(0f, 0.2, false, 0.05f)]
    public void A_monster_is_corrected_only_beyond_a_tolerance_of_its_speed_and_round_trip(float speed, double roundTrip, bool hasPath, float tolerance) =>
        Assert.Equal(tolerance, NetworkNavMeshAgent.CorrectionTolerance(speed, roundTrip, hasPath, Vector3.Zero), 5);

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(2f, true)]
    public void A_walking_monsters_copy_is_put_back_only_when_it_strayed_beyond_the_tolerance(float offset, bool corrected)
    {
        var monster = Spawned(rig.SpawnNpc<Monster>("NpcTest Skilless", new Vector3(30, 0, 60)));
        rig.OnServer(() => monster.Mover().Navigate(new Vector3(30, 0, 120), 0));
        DeliverFor(0.5);
        var copy = rig.Copy<Monster>(monster, Client(0))!;
        var before = StatesReceived(0);
        // Pushed off sideways on the client; the walk along z goes on there.
        using (Client(0).Enter()) copy.CachedTransform.Position += new Vector3(offset, 0, 0);
        // A record comes in both cases, since the monster is walking on the server. The cases
        // differ only in whether the client acts on it.
        Assert.True(DeliverUntil(() => StatesReceived(0) > before, 1.5), "no position check came");
        DeliveredFrame(NpcRig.FrameSeconds);
        // Only x is compared: the walk runs along z, where the copy may rightly be a little ahead
        // or behind.
        var stray = MathF.Abs(copy.CachedTransform.Position.X - monster.CachedTransform.Position.X);
        if (corrected) Assert.True(stray < 0.05f, $"still {stray} off after the record");
        else Assert.InRange(stray, offset - 0.05f, offset + 0.05f);
    }

    [Fact]
    public void A_monster_state_its_agent_could_not_take_is_tried_again_a_quarter_second_later()
    {
        var monster = Spawned(rig.SpawnNpc<Monster>("NpcTest Skilless", new Vector3(30, 0, 60)));
        var copy = rig.Copy<Monster>(monster, Client(0))!;
        var clientAgent = copy.GetComponent<NavMeshAgent>()!;
        var sync = copy.GetComponent<NetworkNavMeshAgent>()!;
        // A disabled agent cannot take the warp's state, so the copy has to keep it as pending.
        using (Client(0).Enter()) clientAgent.Enabled = false;
        var target = new Vector3(30, 0, 90);
        rig.OnServer(() => monster.Mover().Warp(target));
        Assert.True(DeliverUntil(() => sync.HasPendingClientState, 1), "the state never came");
        var failedAt = ClientNow(0);
        using (Client(0).Enter()) clientAgent.Enabled = true;
        // The agent is enabled again, yet 0.2 s is short of the quarter second. The state must
        // still be pending, which shows that the retry goes by time and not by the agent's return.
        DeliverFor(0.2);
        Assert.True(sync.HasPendingClientState);
        Assert.True(DeliverUntil(() => !sync.HasPendingClientState, 1));
        // Up to two frames late is allowed, because both the failure and the retry are only
        // noticed at the end of a frame.
        Assert.InRange(ClientNow(0) - failedAt, NetworkNavMeshAgent.ClientApplyRetrySeconds - 1e-6, NetworkNavMeshAgent.ClientApplyRetrySeconds + 2 * NpcRig.FrameSeconds);
        Assert.True(Vector3.Distance(target, copy.CachedTransform.Position) < 1e-3f);
    }
}
