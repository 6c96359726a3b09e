/*
 * Checks that the world freeze also drops commands which the host's player issues locally. The
 * same command is issued twice, once frozen and once thawed, and its effect is read from the
 * logout start time.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>In host mode the restart freeze holds the host's own captain as it holds a remote one.</summary>
public sealed class HostFreezeTests : IDisposable
{
    readonly SignedInHost host = new("host-freeze");

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_hosts_own_commands_are_dropped_while_the_world_is_frozen_and_run_again_after()
    {
        using var scope = host.World.Enter();
        var ship = PlayerClassTemplates.Starter!.Instantiate(new Vector3(10, 0, 10), Quaternion.Identity).GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
        // The ship must belong to the host's local connection; that makes it the local player,
        // whose commands the test issues.
        Assert.True(NetworkServer.For(host.World).AddPlayerForConnection(NetworkServer.For(host.World).localConnection!, ship.SceneObject));
        Assert.True(ship.isLocalPlayer);

        ServerRestartCountdown.SetWorldFrozen(true);
        ship.BeginCleanLogout();
        // A start time of -1 means no logout has begun, and the counter shows the command was
        // dropped.
        Assert.Equal(-1, ship.cleanLogoutStartedAt);
        Assert.Equal(1, ServerRestartCountdown.droppedCommands);

        ServerRestartCountdown.SetWorldFrozen(false);
        ship.BeginCleanLogout();
        Assert.NotEqual(-1, ship.cleanLogoutStartedAt);
    }
}
