using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A host world of the world scene on a sea rig (manual clock, a data folder of its own), whose own
/// client has registered, signed in and is ready; it has no captain yet.
/// </summary>
sealed class SignedInHost : IDisposable
{
    /// <param name="configure">Runs on the manager before the host starts (more spawnable templates).</param>
    public SignedInHost(string name, Action<NetworkManagerMMO>? configure = null)
    {
        World = Rig.UseServer(GameWorlds.CreateHost(Rig.NewWorldOptions(name, headless: false)));
        World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        World.LoadScene(GameWorlds.WorldSceneName);
        using (World.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            Rig.UseHub(manager);
            configure?.Invoke(manager);
            var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
            (authenticator.loginAccount, authenticator.loginPassword, authenticator.isRegisterMode) = ("Harbourmaster", "lantern-light", true);
        }
        Assert.True(GameWorlds.StartServer(World, port: 0, host: true));
        Assert.True(Rig.RunUntil(() => NetworkClient.For(World).connection?.isAuthenticated == true, frames: 600), "the host's client did not sign in");
        using (World.Enter()) NetworkClient.For(World).Ready();
        Frames(5);
    }

    public SeaRig Rig { get; } = new();
    public World World { get; }

    public void Frames(int count) => Rig.RunFrames(count);

    public void Dispose() => Rig.Dispose();
}
