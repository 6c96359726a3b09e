using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A host world of the world scene on a manual clock, in a data folder of its own, whose own client
/// has registered, signed in and is ready; it has no captain yet.
/// </summary>
sealed class SignedInHost : IDisposable
{
    readonly string folder;

    /// <param name="configure">Runs on the manager before the host starts (more spawnable templates).</param>
    public SignedInHost(string name, Action<NetworkManagerMMO>? configure = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "zav-tests", name + "-" + Guid.NewGuid().ToString("N"));
        World = GameWorlds.CreateHost(new WorldOptions { Name = name + "-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        World.LoadScene(GameWorlds.WorldSceneName);
        using (World.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            configure?.Invoke(manager);
            var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
            (authenticator.loginAccount, authenticator.loginPassword, authenticator.isRegisterMode) = ("Harbourmaster", "lantern-light", true);
        }
        Assert.True(GameWorlds.StartServer(World, port: 0, host: true));
        for (var i = 0; i < 600 && NetworkClient.For(World).connection?.isAuthenticated != true; i++) Frames(1);
        using (World.Enter()) NetworkClient.For(World).Ready();
        Frames(5);
    }

    public World World { get; }

    public void Frames(int count) => World.RunFrames(count, 1.0 / 60);

    public void Dispose()
    {
        World.Quit();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
