/*
 * Starts a world that is server and client at once, and repeats a login from its own client that
 * is refused each time. The refusals must neither enter the login throttle nor end the connection.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

public class HostSignInTests
{
    [Fact]
    public void The_hosts_own_client_is_never_counted_nor_asked_to_leave()
    {
        // Fresh names keep parallel or repeated runs from sharing a database folder.
        var folder = Path.Combine(Path.GetTempPath(), "zav-tests", "host-auth-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateHost(new WorldOptions { Name = "host-auth-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        try
        {
            world.LoadScene(GameWorlds.WorldSceneName);
            var errors = new List<ErrorMsg>();
            NetworkAuthenticatorMMO auth;
            using (world.Enter())
            {
                // The credentials are set before the server starts, because the host's client
                // signs in with them.
                auth = (NetworkAuthenticatorMMO)NetworkManagerMMO.singleton!.authenticator!;
                auth.loginAccount = "Host";
                auth.loginPassword = "pw";
            }
            Assert.True(GameWorlds.StartServer(world, port: 0, host: true));
            using (world.Enter()) NetworkClient.For(world).RegisterHandler<ErrorMsg>(errors.Add, requireAuthentication: false);
            world.RunFrames(3, 1.0 / 30);
            // IdentitySignInTests shows a remote connection being closed at its third failed
            // sign-in, so four attempts would pass that limit.
            for (var i = 0; i < 4; i++)
            {
                using (world.Enter()) NetworkClient.For(world).Send(new LoginMsg { account = "Host", password = Utils.PBKDF2Hash("pw", auth.passwordSalt + "Host"), version = NetworkAuthenticatorMMO.WireVersion });
                world.RunFrames(2, 1.0 / 30);
            }
            Assert.True(errors.Count >= 4, $"{errors.Count} answers");
            Assert.All(errors, e => Assert.Equal(new ErrorMsg { text = "invalid account", causesDisconnect = false }, e));
            Assert.Equal(0, auth.loginThrottle.TrackedEntries);
            // Two simulated seconds leave room for a delayed disconnect to show up.
            world.RunFrames(60, 1.0 / 30);
            Assert.True(NetworkClient.For(world).isConnected);
        }
        finally
        {
            world.Quit();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
