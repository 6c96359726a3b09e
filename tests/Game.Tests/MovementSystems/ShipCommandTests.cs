/*
 * Sends navigation and stop commands to the server and checks which ones it obeys. They come
 * either from the owner's mover, which numbers them itself, or from `SendRawNavigate`, which can
 * carry any number. Three outcomes are told apart: an accepted command advances
 * `lastServerSequence` and sets a path, a stale one changes nothing, and a bad intent stops the
 * ship and raises the epoch. The owner learns of a refusal when that epoch reaches it, so tests
 * wait on `ownerSync.epoch` before they look at the owner's copy.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.MovementSystems.ShipMovementRig;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The server's checks of an owner's movement commands: epoch, sequence, the token bucket and the intent itself.</summary>
public sealed class ShipCommandTests : IDisposable
{
    static readonly Vector3 Start = new(20, 0, 20);

    readonly ShipMovementRig rig = new(1);
    readonly World owner;
    readonly Player ship;
    readonly NetworkNavMeshAgentRubberbanding sync;
    readonly Player ownerShip;
    readonly NetworkNavMeshAgentRubberbanding ownerSync;

    public ShipCommandTests()
    {
        owner = rig.Clients[0];
        ship = rig.GiveShip(owner, Start);
        sync = SyncOf(ship);
        ownerShip = rig.Copy<Player>(ship, owner)!;
        ownerSync = SyncOf(ownerShip);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>The owner clicks: the local agent takes the point and the intent goes out at once.</summary>
    void OwnerNavigates(Vector3 destination, float stoppingDistance = 0)
    {
        // `Navigate` has to come first, since the flush only sends what it left pending.
        MoverOf(ownerShip).Navigate(destination, stoppingDistance);
        ownerSync.FlushNavigation();
    }

    /// <summary>A navigation command written by hand, with any sequence and epoch.</summary>
    void SendRawNavigate(Vector3 destination, uint sequence, uint commandEpoch, float stoppingDistance = 0)
    {
        // The fields must be written in the order in which the command reads them: destination,
        // stopping distance, sequence, epoch.
        var arguments = new NetworkWriter();
        arguments.WriteVector3(destination);
        arguments.WriteFloat(stoppingDistance);
        arguments.WriteVarUInt(sequence);
        arguments.WriteVarUInt(commandEpoch);
        // Goes over the owner's own connection but past its sync component, so
        // `ownerSync.nextSequence` does not count it.
        rig.On(owner, () => NetworkClient.For(owner).connection!.Send(new CommandMessage
        {
            netId = ship.netId,
            componentIndex = sync.ComponentIndex,
            functionId = ShipWire.CallId(nameof(NetworkNavMeshAgentRubberbanding.CmdNavigate)),
            payload = arguments.ToArray(),
        }));
    }

    /// <summary>
    /// NaN stands for "no path", as it equals no point and cannot be taken for a real destination.
    /// </summary>
    Vector3 ServerDestination() => AgentOf(ship).HasPath ? AgentOf(ship).Destination : new Vector3(float.NaN);

    [Fact]
    public void Five_commands_at_once_take_the_four_tokens_and_the_next_snapshot_acknowledges_the_fifth()
    {
        rig.On(owner, () =>
        {
            // The destinations run from x = 31 to 35. Four tokens pay for the first four, so the
            // ship heads for 34, while the fifth is recorded by its sequence but not sailed.
            for (var i = 1; i <= 5; i++) OwnerNavigates(new Vector3(30 + i, 0, 20));
        });
        Assert.Equal(5u, ownerSync.nextSequence);
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 5));
        Assert.True(sync.commandTokens < 1);
        ShipWire.AssertNear(new Vector3(34, 0, 20), ServerDestination());
        // The server saw the newest intent, so the owner may steer by its heading.
        Assert.True(rig.RunUntil(() => rig.On(owner, () => ownerSync.TryGetAuthoritativeHeading(out _))));

        // A second later the bucket holds 4 again, not 60.
        rig.RunSeconds(1);
        rig.On(owner, () =>
        {
            // These are sequences 6 to 11, for x = 21 to 26. The refilled bucket again pays for
            // four, so the destination is 24 although 11 is recorded.
            for (var i = 1; i <= 6; i++) OwnerNavigates(new Vector3(20 + i, 0, 40));
        });
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 11));
        Assert.True(sync.commandTokens < 1);
        ShipWire.AssertNear(new Vector3(24, 0, 40), ServerDestination());
    }

    [Fact]
    public void Old_sequences_and_epochs_are_dropped_and_a_wrapped_sequence_is_taken()
    {
        var epoch = sync.epoch;
        SendRawNavigate(new Vector3(30, 0, 20), 1, epoch);
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 1));
        // Repeats a number already used, and the next command names an epoch that has not begun;
        // both are dropped. Number 3 is taken although 2 never was, so gaps are allowed.
        SendRawNavigate(new Vector3(30, 0, 30), 1, epoch);
        SendRawNavigate(new Vector3(30, 0, 40), 2, epoch + 1);
        SendRawNavigate(new Vector3(30, 0, 50), 3, epoch);
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 3));
        ShipWire.AssertNear(new Vector3(30, 0, 50), ServerDestination());

        rig.On(rig.Server, () => sync.ResetMovement());
        Assert.Equal(epoch + 1, sync.epoch);
        Assert.Equal(0u, sync.lastServerSequence);
        // The reset left the last sequence at 0, so another 0 is not newer. The command after it
        // has a newer number but the old epoch, and neither gives the ship a path.
        SendRawNavigate(new Vector3(40, 0, 20), 0, epoch + 1);
        SendRawNavigate(new Vector3(40, 0, 30), 1, epoch);
        rig.RunSeconds(0.1);
        Assert.False(AgentOf(ship).HasPath);

        // With the last number at the maximum, 0 is the next one after the unsigned wrap. A plain
        // "greater than" comparison would refuse it and every later command.
        sync.lastServerSequence = uint.MaxValue;
        SendRawNavigate(new Vector3(40, 0, 40), 0, epoch + 1);
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 0 && AgentOf(ship).HasPath));
        ShipWire.AssertNear(new Vector3(40, 0, 40), ServerDestination());
        Assert.Equal(epoch + 1, sync.epoch);
    }

    /// <summary>
    /// Covers points too far from the mesh, stopping distances outside 0 to 10000, values that are
    /// not finite, and coordinates that are finite but enormous. The x of 0.2 is just beyond reach,
    /// whereas 0.3 is accepted in a later test.
    /// </summary>
    public static TheoryData<Vector3, float> RefusedIntents => new()
    {
        { new Vector3(0.2f, 0, 50), 0 },
        { Lagoon, 0 },
        { new Vector3(40, 0, 20), 10000.5f },
        { new Vector3(40, 0, 20), -0.1f },
        { new Vector3(40, 0, 20), float.PositiveInfinity },
        { new Vector3(40, 0, 20), float.NaN },
        { new Vector3(float.NaN, 0, 20), 0 },
        { new Vector3(40, float.PositiveInfinity, 20), 0 },
        { new Vector3(1e30f, 0, -1e30f), 0 },
    };

    [Theory]
    [MemberData(nameof(RefusedIntents))]
    public void A_bad_intent_stops_the_ship_with_a_new_epoch_and_the_owner_jumps_to_the_server_position(Vector3 destination, float stoppingDistance)
    {
        var epoch = sync.epoch;
        // Puts the owner's copy 5 units ahead of the server, so that its return to `Start` can be
        // seen.
        rig.On(owner, () => AgentOf(ownerShip).Warp(Start + new Vector3(5, 0, 0)));
        rig.On(owner, () => OwnerNavigates(destination, stoppingDistance));
        Assert.True(rig.RunUntil(() => ownerSync.epoch == epoch + 1));
        Assert.Equal(epoch + 1, sync.epoch);
        Assert.False(AgentOf(ship).HasPath);
        // Compared exactly because the server's ship must not have moved at all. The owner's
        // position came over the network and is compared to three decimals.
        Assert.Equal(Start, ship.Transform.Position);
        Assert.False(AgentOf(ownerShip).HasPath);
        Assert.Equal(0, Vector3.Distance(Start, ownerShip.Transform.Position), 3);
        Assert.Equal(0u, ownerSync.nextSequence);
        Assert.False(ownerSync.hasRequestedNavigation);
    }

    [Fact]
    public void A_destination_near_the_mesh_and_the_longest_stopping_distance_are_taken()
    {
        var epoch = sync.epoch;
        rig.On(owner, () => OwnerNavigates(new Vector3(0.3f, 0, 50)));
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 1));
        // The request at x = 0.3 is moved to the nearest point of the mesh, at 0.5.
        ShipWire.AssertNear(new Vector3(0.5f, 0, 50), ServerDestination());

        rig.On(owner, () => OwnerNavigates(new Vector3(50, 0, 50), 10000));
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 2));
        // 10000 is itself allowed, as the limit is inclusive. The unchanged epoch below shows that
        // neither intent was refused.
        Assert.Equal(10000, AgentOf(ship).StoppingDistance);
        Assert.True(AgentOf(ship).HasPath);
        Assert.Equal(epoch, sync.epoch);
    }

    [Fact]
    public void A_stunned_ship_refuses_to_sail()
    {
        // Set on the server and long enough to outlast the test. The state follows only once the
        // rig runs.
        rig.On(rig.Server, () => ship.stunTimeEnd = NetworkTime.time + 60);
        // Waits until both copies agree on the epoch, so the increase checked below comes from the
        // refused intent and not from an earlier one still on its way.
        Assert.True(rig.RunUntil(() => ship.state == Player.StateStunned && ownerSync.epoch == sync.epoch));
        var epoch = sync.epoch;
        rig.On(owner, () => OwnerNavigates(new Vector3(40, 0, 20)));
        Assert.True(rig.RunUntil(() => ownerSync.epoch == epoch + 1));
        Assert.Equal(epoch + 1, sync.epoch);
        Assert.False(AgentOf(ship).HasPath);
        Assert.Equal(Start, ship.Transform.Position);
    }

    [Fact]
    public void A_stop_command_stops_the_ship_in_the_same_epoch()
    {
        rig.On(owner, () => OwnerNavigates(new Vector3(60, 0, 20)));
        // Waits until the ship is well under way, so the stop has a voyage to end.
        Assert.True(rig.RunUntil(() => ship.Transform.Position.X > 22));
        var epoch = sync.epoch;
        // The owner's reset travels as a command with the next number, 2, in the same count as
        // navigation. Unlike a reset on the server it leaves the epoch alone.
        rig.On(owner, () => MoverOf(ownerShip).Reset());
        Assert.True(rig.RunUntil(() => sync.lastServerSequence == 2));
        Assert.False(AgentOf(ship).HasPath);
        Assert.Equal(epoch, sync.epoch);
        Assert.False(AgentOf(ownerShip).HasPath);
    }
}
