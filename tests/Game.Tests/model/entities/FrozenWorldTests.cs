using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;

namespace Zav.Game.Tests.Entities;

/// <summary>While the world is frozen before a restart, every entity on the server stands still and its state machine waits.</summary>
public sealed class FrozenWorldTests
{
    /// <summary>
    /// A monster aiming at another that is hidden: its state-machine step drops that target. It is
    /// hidden itself, so it is worth a step without observers.
    /// </summary>
    static (Monster hunter, Monster hunted, CountingMovement movement) HunterOfAHiddenTarget(World server)
    {
        using var scope = server.Enter();
        var hunted = EntityTemplates.Monster.Instantiate().GetComponent<Monster>()!;
        var hunter = EntityTemplates.Monster.Instantiate().GetComponent<Monster>()!;
        Assert.True(NetworkServer.For(server).Spawn(hunted.SceneObject));
        Assert.True(NetworkServer.For(server).Spawn(hunter.SceneObject));
        hunted.Hide();
        hunter.Hide();
        return (hunter, hunted, (CountingMovement)hunter.movement!);
    }

    static void AssertFrozenThenRunning(World server, (Monster hunter, Monster hunted, CountingMovement movement) rig, Action<double> run)
    {
        var (hunter, hunted, movement) = rig;
        run(0.2);
        var runningSpeed = movement.lastSpeed;
        using (server.Enter())
        {
            hunter.target = hunted;
            ServerRestartCountdown.SetWorldFrozen(true);
        }
        movement.tickFrames.Clear();
        run(0.5);
        Assert.NotEmpty(movement.tickFrames);
        Assert.Equal(0, movement.lastSpeed);
        Assert.NotNull(hunter.target);

        using (server.Enter()) ServerRestartCountdown.SetWorldFrozen(false);
        run(0.2);
        Assert.Equal(runningSpeed, movement.lastSpeed);
        Assert.Null(hunter.target);
    }

    [Fact]
    public void On_a_dedicated_server_a_frozen_entity_gets_speed_zero_every_frame_and_skips_its_state_machine()
    {
        using var rig = new EntityNetRig(0, EntityTemplates.All);
        AssertFrozenThenRunning(rig.Server, HunterOfAHiddenTarget(rig.Server), rig.RunSeconds);
    }

    [Fact]
    public void On_a_host_the_servers_entities_freeze_too()
    {
        using var rig = new EntityHostRig("frozen-host");
        AssertFrozenThenRunning(rig.Host, HunterOfAHiddenTarget(rig.Host), rig.RunSeconds);
    }
}
