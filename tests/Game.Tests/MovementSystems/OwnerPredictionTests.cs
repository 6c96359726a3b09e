/*
 * Checks how the owner's copy of a ship runs ahead of the server and is brought back into line.
 * Intents enter through `Navigate`, which sends at once or leaves them pending, and
 * `FlushNavigation` sends a pending one without the wait. Answers come back as snapshots, either
 * real ones from the rig's server or ones injected with `Snapshot`. Both copies share an epoch and
 * a sequence number: the sequence tells the owner which of its intents the server has seen, and a
 * new epoch starts the count again.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.MovementSystems.ShipMovementRig;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The owner's prediction: the rubber band, intents that collapse, and steering by the server's heading.</summary>
public sealed class OwnerPredictionTests : IDisposable
{
    static readonly Vector3 Start = new(20, 0, 20);

    readonly ShipMovementRig rig = new(1);
    readonly World owner;
    readonly Player ship;
    readonly Player ownerShip;
    readonly NetworkNavMeshAgentRubberbanding ownerSync;
    readonly List<uint> commands;

    public OwnerPredictionTests()
    {
        owner = rig.Clients[0];
        ship = rig.GiveShip(owner, Start);
        ownerShip = rig.Copy<Player>(ship, owner)!;
        ownerSync = SyncOf(ownerShip);
        commands = rig.RecordCommands();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Flushing sends the intent without waiting for the sync interval. Tests that need an intent
    /// to stay pending call `Navigate` on its own.
    /// </summary>
    void Click(Vector3 destination, float stoppingDistance = 0)
    {
        MoverOf(ownerShip).Navigate(destination, stoppingDistance);
        ownerSync.FlushNavigation();
    }

    /// <summary>A snapshot from the server a millisecond after the newest one, in the owner's epoch (the real ones that follow are still later).</summary>
    bool Snapshot(Vector3 position, float speed, float turnTarget = 0, uint? acknowledged = null) =>
        ownerSync.ReceiveSnapshot(position, speed, 0, ownerSync.lastReceivedTimestamp + 0.001, ownerSync.epoch, turnTarget, acknowledged ?? ownerSync.nextSequence, false);

    /// <summary>
    /// The error is 3.5 units in both cases. At speed 2 the band still tolerates it and at 1.5 it
    /// does not, so the tolerance grows with speed.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.5f, true)]
    public void A_prediction_far_from_the_server_snaps_back_and_drops_its_intent(float speed, bool snaps)
    {
        var predicted = Start + new Vector3(3.5f, 0, 0);
        rig.On(owner, () =>
        {
            AgentOf(ownerShip).Warp(predicted);
            Click(new Vector3(40, 0, 20));
            // Comes too soon after the flushed click to be sent, which leaves a pending intent for
            // the snap to discard.
            MoverOf(ownerShip).Navigate(new Vector3(40, 0, 30), 0);
            Assert.True(ownerSync.navigationPending);
            Assert.True(Snapshot(Start, speed));
        });
        ShipWire.AssertNear(snaps ? Start : predicted, ownerShip.Transform.Position);
        // A snap has to clear the pending intent, the requested destination and the path together,
        // or the ship would set off again from the corrected position.
        Assert.Equal(!snaps, ownerSync.navigationPending);
        Assert.Equal(!snaps, ownerSync.hasRequestedNavigation);
        Assert.Equal(!snaps, AgentOf(ownerShip).PathPending);
    }

    [Fact]
    public void Two_clicks_close_together_send_one_command()
    {
        rig.On(owner, () =>
        {
            Click(new Vector3(40, 0, 20));
            // Only 0.02 units from the first point, so it counts as the same destination and uses
            // no new sequence number, even though it is flushed.
            Click(new Vector3(40.02f, 0, 20));
        });
        rig.RunSeconds(0.3);
        Assert.Equal(1u, ownerSync.nextSequence);
        Assert.Equal([ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.CmdNavigate))], commands);
        Assert.Equal(1u, SyncOf(ship).lastServerSequence);
    }

    [Fact]
    public void Intents_faster_than_the_sync_interval_collapse_into_the_latest()
    {
        rig.On(owner, () =>
        {
            // This intent goes out at once as number 1. The second waits and is overwritten by the
            // third, so the server gets two commands and ends with z = 30.
            MoverOf(ownerShip).Navigate(new Vector3(40, 0, 20), 0);
            MoverOf(ownerShip).Navigate(new Vector3(40, 0, 25), 0);
            MoverOf(ownerShip).Navigate(new Vector3(40, 0, 30), 0);
        });
        Assert.Equal(1u, ownerSync.nextSequence);
        Assert.True(rig.RunUntil(() => SyncOf(ship).lastServerSequence == 2));
        Assert.Equal(2, commands.Count);
        ShipWire.AssertNear(new Vector3(40, 0, 30), AgentOf(ship).Destination);
    }

    [Fact]
    public void The_owner_steers_by_the_server_heading_only_once_its_newest_intent_is_seen_and_while_it_is_fresh()
    {
        // Too long a stopping distance to sail: the server takes the intents, the ship stays, and snapshots stop once it has told.
        Vector3 direction = default;
        rig.On(owner, () =>
        {
            Click(new Vector3(40, 0, 20), 10000);
            // Acknowledges 0 while the newest intent is 1, so the heading belongs to an older
            // course and is not used. The next snapshot acknowledges 1 and is.
            Assert.True(Snapshot(ownerShip.Transform.Position, 5, turnTarget: 90, acknowledged: 0));
            Assert.False(ownerSync.TryGetAuthoritativeHeading(out _));
            Assert.True(Snapshot(ownerShip.Transform.Position, 5, turnTarget: 90));
            Assert.True(ownerSync.TryGetAuthoritativeHeading(out direction));
            // An intent that has not been sent yet cannot be reflected in the server's heading, so
            // steering by it stops at once, although the last snapshot is fresh.
            MoverOf(ownerShip).Navigate(new Vector3(40, 0, 40), 10000);
            Assert.True(ownerSync.navigationPending);
            Assert.False(ownerSync.TryGetAuthoritativeHeading(out _));
        });
        // A turn target of 90 degrees points along positive X.
        ShipWire.AssertNear(Vector3.UnitX, direction);

        Assert.True(rig.RunUntil(() => rig.On(owner, () => ownerSync.TryGetAuthoritativeHeading(out _))), "the server never acknowledged the second intent");
        Assert.Equal(2u, ownerSync.nextSequence);
        // A snapshot still on its way can refresh the heading for a moment; once they stop it must go stale.
        Assert.True(rig.RunUntil(() => !rig.On(owner, () => ownerSync.TryGetAuthoritativeHeading(out _))), "the server's heading never went stale");
    }

    [Fact]
    public void A_forced_stop_from_the_server_makes_the_owner_forget_its_sequence()
    {
        rig.On(owner, () => Click(new Vector3(40, 0, 20)));
        // Waits until the ship has left x = 20, so the stop interrupts a real voyage.
        Assert.True(rig.RunUntil(() => ship.Transform.Position.X > 21));
        rig.On(rig.Server, () => MoverOf(ship).Reset());
        // The new epoch is what tells the owner about the stop. It then drops its path, returns
        // its sequence to 0 and takes the server's position.
        Assert.True(rig.RunUntil(() => ownerSync.epoch == 1));
        Assert.Equal(0u, ownerSync.nextSequence);
        Assert.False(AgentOf(ownerShip).HasPath);
        ShipWire.AssertNear(ship.Transform.Position, ownerShip.Transform.Position);

        // Number 1 is used a second time. The server takes it because its own count restarted with
        // the epoch.
        rig.On(owner, () => Click(new Vector3(20, 0, 40)));
        Assert.Equal(1u, ownerSync.nextSequence);
        Assert.True(rig.RunUntil(() => SyncOf(ship).lastServerSequence == 1 && AgentOf(ship).HasPath));
    }
}
