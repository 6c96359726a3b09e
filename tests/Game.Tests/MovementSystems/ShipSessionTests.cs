/*
 * Follows a ship's movement state through changes of owner and role: an owner who leaves and is
 * replaced, a client that calls server operations, and a host that is server and client in one
 * world. The state under test is the epoch, the last command sequence and the command tokens, all
 * kept by the ship's synchronisation component. Each test builds its own rig, acts inside the
 * world concerned and runs frames until the other side shows the result.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.MovementSystems.ShipMovementRig;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>A ship that lingers after its owner left and is taken over by a reconnecting client, and a host's own ship.</summary>
public sealed class ShipSessionTests
{
    static readonly Vector3 Start = new(20, 0, 20);

    /// <summary>
    /// Gives the order on the client's own copy, as a captain would; the flush sends it as a
    /// command, so the server's ship moves only after further frames.
    /// </summary>
    static void Sail(ShipMovementRig rig, World client, Player ship, Vector3 destination)
    {
        var copy = rig.Copy<Player>(ship, client)!;
        rig.On(client, () =>
        {
            MoverOf(copy).Navigate(destination, 0);
            SyncOf(copy).FlushNavigation();
        });
    }

    [Fact]
    public void A_lingering_ship_stops_in_its_epoch_and_a_resumed_one_starts_a_new_epoch_with_a_full_bucket()
    {
        using var rig = new ShipMovementRig(1);
        var first = rig.Clients[0];
        var ship = rig.GiveShip(first, Start);
        var sync = SyncOf(ship);
        var firstCopy = rig.Copy<Player>(ship, first)!;
        rig.On(first, () =>
        {
            // Each order is flushed separately, so the five become five commands with sequences 1
            // to 5 and use up the tokens to less than one.
            for (var i = 1; i <= 5; i++)
            {
                MoverOf(firstCopy).Navigate(new Vector3(40, 0, 20 + i), 0);
                SyncOf(firstCopy).FlushNavigation();
            }
        });
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 5 && ship.Transform.Position.X > 21));
        Assert.True(sync.commandTokens < 1);

        // Keeping the object alive leaves the ship on the server without an owner, still with a
        // path; the hold then drops that path. It does not raise the epoch, which stays 0.
        rig.On(rig.Server, () =>
        {
            NetworkServer.For(rig.Server).RemovePlayerForConnection(rig.ConnectionOf(first), destroyObject: false);
            sync.ServerHoldForLinger();
        });
        Assert.False(AgentOf(ship).HasPath);
        Assert.Equal(0u, sync.epoch);
        var lingered = ship.Transform.Position;
        rig.RunSeconds(0.3);
        ShipWire.AssertNear(lingered, ship.Transform.Position);

        var second = rig.AddClient();
        // Preparing comes before the hand-over, so that the new owner's first copy already carries
        // epoch 1.
        rig.On(rig.Server, () => sync.ServerPrepareSessionResume());
        Assert.Equal(1u, sync.epoch);
        Assert.Equal(0u, sync.lastServerSequence);
        Assert.Equal(NetworkNavMeshAgentRubberbanding.CommandBurst, sync.commandTokens);
        rig.HandOver(second, ship);
        var secondSync = SyncOf(rig.Copy<Player>(ship, second)!);
        Assert.Equal(1u, secondSync.epoch);

        Sail(rig, second, ship, new Vector3(20, 0, 40));
        // The new client counts from 1 again. Had the server kept the old owner's 5, this command
        // would not count as newer, which is why the resume sets the last sequence to 0.
        Assert.Equal(1u, secondSync.nextSequence);
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 1 && AgentOf(ship).HasPath));
        Assert.Equal(NetworkNavMeshAgentRubberbanding.CommandBurst - 1, sync.commandTokens, 1);
        ShipWire.AssertNear(new Vector3(20, 0, 40), AgentOf(ship).Destination);
    }

    [Fact]
    public void Server_operations_on_a_client_warn_and_change_nothing()
    {
        using var rig = new ShipMovementRig(1);
        var client = rig.Clients[0];
        var ship = rig.GiveShip(client, Start);
        var copy = SyncOf(rig.Copy<Player>(ship, client)!);
        rig.On(client, () =>
        {
            copy.ResetMovement();
            copy.ServerWarp(new Vector3(50, 0, 50));
            copy.ServerPrepareSessionResume();
            copy.ServerHoldForLinger();
            copy.ServerTurnTargetYaw();
        });
        // On a server a reset, a warp and a resume each raise the epoch by one, so 0 shows that
        // none of them took effect here.
        Assert.Equal(0u, copy.epoch);
        foreach (var operation in new[] { "ResetMovement", "ServerWarp", "ServerPrepareSessionResume", "ServerHoldForLinger", "ServerTurnTargetYaw" })
            Assert.Contains($"[NetworkNavMeshAgentRubberbanding] {operation} called without an active server; ignored.", rig.Warnings(client));
    }

    [Fact]
    public void A_host_ignores_its_own_warp_and_reset_calls_but_publishes_its_ship_to_observers()
    {
        using var rig = new ShipMovementRig(1, host: true);
        var observer = rig.Clients[0];
        // With the server's world as owner there is no separate client copy: this one object is
        // both the server's ship and the local player.
        var hostShip = rig.GiveShip(rig.Server, Start);
        rig.GiveShip(observer, new Vector3(30, 0, 30));
        Assert.True(rig.RunUntil(() => rig.Copy<Player>(hostShip, observer) != null));
        var seen = rig.Copy<Player>(hostShip, observer)!;

        // The calls reach the host's client role a frame later; were they not ignored, they would drop the new path.
        rig.On(rig.Server, () =>
        {
            MoverOf(hostShip).Reset();
            MoverOf(hostShip).Warp(new Vector3(20, 0, 30));
            MoverOf(hostShip).Navigate(new Vector3(45, 0, 30), 0);
        });
        // One epoch for the reset and one for the warp; the order to sail adds none.
        Assert.Equal(2u, SyncOf(hostShip).epoch);
        rig.RunSeconds(0.5);
        Assert.True(AgentOf(hostShip).HasPath);
        Assert.True(hostShip.Transform.Position.X > 21, $"the host's ship stayed at {hostShip.Transform.Position}");

        Assert.True(rig.RunUntil(() => SyncOf(seen).epoch == 2 && seen.Transform.Position.X > 22));
        // Both conditions must hold in the same frame: the host's ship within 0.1 of x = 45 and
        // the observer's copy at rest. Only then is the tight comparison below meaningful.
        Assert.True(rig.RunUntil(() => hostShip.Transform.Position.X > 44.9f && !rig.On(observer, () => MoverOf(seen).IsMoving())));
        ShipWire.AssertNear(hostShip.Transform.Position, seen.Transform.Position, 0.05f);
    }
}
