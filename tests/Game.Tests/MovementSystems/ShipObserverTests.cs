/*
 * Checks how a ship's movement on the server reaches the client of another captain. The
 * constructor starts a server with two clients, gives each client a ship, and keeps the first ship
 * as three objects: the server's own, its owner's copy and the other client's copy. A test acts
 * inside one world through the rig, runs frames until the effect has crossed the network, then
 * compares the copies. xUnit builds a new instance for each test, so each has its own rig, which
 * Dispose ends.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.MovementSystems.ShipMovementRig;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>A ship as another captain's client sees it: rendered from the server's snapshots, warped with a new epoch.</summary>
public sealed class ShipObserverTests : IDisposable
{
    static readonly Vector3 Start = new(20, 0, 20);

    readonly ShipMovementRig rig = new(2);
    readonly World owner;
    readonly World observer;
    readonly Player ship;
    readonly Player ownerShip;
    readonly Player observedShip;

    public ShipObserverTests()
    {
        owner = rig.Clients[0];
        observer = rig.Clients[1];
        ship = rig.GiveShip(owner, Start);
        rig.GiveShip(observer, new Vector3(30, 0, 30));
        // GiveShip has already waited for the owner's copy, but the other client receives this
        // ship in its own time, so the copies are read only after this wait.
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(ship, observer) != null), "the observer did not get the ship");
        ownerShip = rig.Copy<Player>(ship, owner)!;
        observedShip = rig.Copy<Player>(ship, observer)!;
    }

    public void Dispose() => rig.Dispose();

    bool ObservedMoving() => rig.On(observer, () => MoverOf(observedShip).IsMoving());

    [Fact]
    public void The_observer_renders_the_sailing_ship_near_the_server_and_an_idle_ship_sends_nothing()
    {
        Assert.True(SyncOf(observedShip).IsObserver);
        Assert.False(SyncOf(ownerShip).IsObserver);
        rig.On(owner, () =>
        {
            MoverOf(ownerShip).Navigate(new Vector3(35, 0, 20), 0);
            SyncOf(ownerShip).FlushNavigation();
        });
        Assert.True(rig.RunUntil(ObservedMoving), "the observer never saw the ship move");
        var lag = Vector3.Distance(ship.Transform.Position, observedShip.Transform.Position);
        Assert.True(lag < 2, $"the observer shows the ship {lag} behind");
        // Start and destination share z = 20, so a sideways drift could come only from the
        // rendering between snapshots.
        Assert.Equal(0, observedShip.Transform.Position.Z - Start.Z, 3);

        // The server's ship must be at rest first; otherwise a pause in the observer's picture
        // could pass for the arrival.
        Assert.True(rig.RunUntil(() => ship.Transform.Position.X > 34.9f && AgentOf(ship).Velocity == Vector3.Zero));
        Assert.True(rig.RunUntil(() => !ObservedMoving()), "the observer still sees the ship moving");
        ShipWire.AssertNear(ship.Transform.Position, observedShip.Transform.Position, 0.05f);
        Assert.Equal(Vector3.Zero, rig.On(observer, () => MoverOf(observedShip).GetVelocity()));

        // The timestamp moves only when a snapshot is accepted, so an unchanged value after a
        // second of frames shows that the resting ship sent none.
        var newest = SyncOf(observedShip).lastReceivedTimestamp;
        rig.RunSeconds(1);
        Assert.Equal(newest, SyncOf(observedShip).lastReceivedTimestamp);
        ShipWire.AssertNear(ship.Transform.Position, observedShip.Transform.Position, 0.05f);
    }

    [Fact]
    public void Snapshots_that_are_not_finite_negative_older_or_off_the_mesh_are_dropped()
    {
        // The reset raises the epoch from 0 to 1, which gives the test an older epoch to send
        // below.
        rig.On(rig.Server, () => SyncOf(ship).ResetMovement());
        Assert.True(rig.RunUntil(() => SyncOf(observedShip).epoch == 1));
        var sync = SyncOf(observedShip);
        // One second past the newest snapshot, so that each refused call below has a single bad
        // argument and not a stale time as well.
        var time = sync.lastReceivedTimestamp + 1;
        var here = observedShip.Transform.Position;
        rig.On(observer, () =>
        {
            Assert.False(sync.ReceiveSnapshot(new Vector3(float.NaN, 0, 20), 5, 0, time, 1, 0, 0, false));
            Assert.False(sync.ReceiveSnapshot(here, 5, float.PositiveInfinity, time, 1, 0, 0, false));
            Assert.False(sync.ReceiveSnapshot(here, 5, 0, time, 1, float.NaN, 0, false));
            Assert.False(sync.ReceiveSnapshot(here, 5, 0, double.NaN, 1, 0, 0, false));
            Assert.False(sync.ReceiveSnapshot(here, -1, 0, time, 1, 0, 0, false));
            Assert.False(sync.ReceiveSnapshot(here, 5, 0, time, 0, 0, 0, false));
            Assert.False(sync.ReceiveSnapshot(new Vector3(150, 0, 150), 5, 0, time, 1, 0, 0, false));
            Assert.False(sync.ReceiveSnapshot(here, 5, 0, sync.lastReceivedTimestamp, 1, 0, 0, false));
            Assert.Equal(1u, sync.epoch);
            // The same time is still accepted here, which proves that no refused call had stored
            // it: an equal timestamp is dropped, as the call with lastReceivedTimestamp shows.
            Assert.True(sync.ReceiveSnapshot(here, 5, 0, time, 1, 0, 0, false));
        });
        Assert.Equal(time, sync.lastReceivedTimestamp);
    }

    [Fact]
    public void A_server_warp_lands_every_client_on_the_mesh_with_the_new_epoch()
    {
        var target = new Vector3(0.1f, 0, 60);
        rig.On(rig.Server, () => MoverOf(ship).Warp(target));
        // The mesh ends an agent radius of 0.5 inside the sea's edge, so a warp to x = 0.1 lands
        // at x = 0.5, only 0.4 from the target.
        ShipWire.AssertNear(new Vector3(0.5f, 0, 60), ship.Transform.Position);
        Assert.Equal(1u, SyncOf(ship).epoch);
        Assert.True(rig.RunUntil(() => SyncOf(ownerShip).epoch == 1 && SyncOf(observedShip).epoch == 1));
        rig.RunSeconds(0.2);
        Assert.True(Vector3.Distance(target, ownerShip.Transform.Position) <= 1);
        Assert.True(Vector3.Distance(target, observedShip.Transform.Position) <= 1);

        // A refused warp must not raise the epoch either, so it stays at the 1 of the first warp.
        rig.On(rig.Server, () =>
        {
            MoverOf(ship).Warp(new Vector3(float.NaN, 0, 20));
            MoverOf(ship).Warp(new Vector3(40, float.PositiveInfinity, 20));
        });
        rig.RunSeconds(0.2);
        Assert.Equal(1u, SyncOf(ship).epoch);
        ShipWire.AssertNear(new Vector3(0.5f, 0, 60), ship.Transform.Position);
        Assert.Equal(1u, SyncOf(ownerShip).epoch);
    }
}
