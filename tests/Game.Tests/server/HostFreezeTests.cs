using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>In host mode the restart freeze holds the host's own captain as it holds a remote one.</summary>
public sealed class HostFreezeTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "host-freeze-" + Guid.NewGuid().ToString("N"));
    readonly World host;

    public HostFreezeTests()
    {
        host = GameWorlds.CreateHost(new WorldOptions { Name = "host-freeze-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        host.EnvironmentOverrides[Game.Server.Auth.GameSyncConfig.LocalRegistrationVariable] = "1";
        host.LoadScene(GameWorlds.WorldSceneName);
        using (host.Enter())
        {
            var authenticator = (Game.Server.Auth.NetworkAuthenticatorMMO)NetworkManagerMMO.singleton!.authenticator!;
            (authenticator.loginAccount, authenticator.loginPassword, authenticator.isRegisterMode) = ("Harbourmaster", "lantern-light", true);
        }
        Assert.True(GameWorlds.StartServer(host, port: 0, host: true));
        for (var i = 0; i < 600 && NetworkClient.For(host).connection?.isAuthenticated != true; i++) host.RunFrames(1, 1.0 / 60);
        using (host.Enter()) NetworkClient.For(host).Ready();
        host.RunFrames(5, 1.0 / 60);
    }

    public void Dispose()
    {
        host.Quit();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_hosts_own_commands_are_dropped_while_the_world_is_frozen_and_run_again_after()
    {
        using var scope = host.Enter();
        var ship = PlayerClassTemplates.Starter!.Instantiate(new Vector3(10, 0, 10), Quaternion.Identity).GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
        Assert.True(NetworkServer.For(host).AddPlayerForConnection(NetworkServer.For(host).localConnection!, ship.SceneObject));
        Assert.True(ship.isLocalPlayer);

        ServerRestartCountdown.SetWorldFrozen(true);
        ship.BeginCleanLogout();
        Assert.Equal(-1, ship.cleanLogoutStartedAt);
        Assert.Equal(1, ServerRestartCountdown.droppedCommands);

        ServerRestartCountdown.SetWorldFrozen(false);
        ship.BeginCleanLogout();
        Assert.NotEqual(-1, ship.cleanLogoutStartedAt);
    }
}
