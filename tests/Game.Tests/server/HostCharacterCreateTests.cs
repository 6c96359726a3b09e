/*
 * Runs a host world, server and client together, and asks over the host's own connection for a
 * captain with the game master flag set. The order matters: the authenticator is replaced before
 * the server starts, the message handlers are registered before frames run, and the create request
 * waits for the first character list. The result is checked in the list sent back and in the
 * stored row.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>The host's own client may ask for a game master; the captain made is an ordinary one.</summary>
public sealed class HostCharacterCreateTests
{
    [Fact]
    public void A_game_master_request_from_the_hosts_own_connection_creates_an_ordinary_captain()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zav-tests", "host-lobby-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateHost(new WorldOptions { Name = "host-lobby-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        try
        {
            world.LoadScene(GameWorlds.WorldSceneName);
            var errors = new List<ErrorMsg>();
            var lists = new List<CharactersAvailableMsg>();
            using (world.Enter())
            {
                var manager = NetworkManagerMMO.singleton!;
                var auth = manager.SceneObject.AddComponent<LobbyTestAuthenticator>();
                auth.account = "Harbor";
                manager.authenticator = auth;
            }
            Assert.True(GameWorlds.StartServer(world, port: 0, host: true));
            using (world.Enter())
            {
                NetworkClient.For(world).RegisterHandler<ErrorMsg>(errors.Add, requireAuthentication: false);
                NetworkClient.For(world).RegisterHandler<CharactersAvailableMsg>(lists.Add);
            }
            // Frames advance by hand, so the wait is bounded by count: 300 frames of 1/30 second
            // give sign-in ten simulated seconds.
            for (var i = 0; i < 300 && lists.Count == 0; i++) world.RunFrames(1, 1.0 / 30);
            Assert.Single(lists);
            using (world.Enter()) TestSea.Install(NetworkManagerMMO.singleton!);

            using (world.Enter()) NetworkClient.For(world).Send(new CharacterCreateMsg { name = "Harbor", classIndex = 0, familyNumber = 2, gameMaster = true });
            // A successful create is answered with a second list, so the loop ends once the count
            // leaves 1, or after one simulated second.
            for (var i = 0; i < 30 && lists.Count == 1; i++) world.RunFrames(1, 1.0 / 30);

            Assert.Empty(errors);
            var preview = Assert.Single(lists[^1].characters!);
            Assert.Equal(("Harbor", false), (preview.name, preview.isGameMaster));
            using (world.Enter())
            {
                var row = Game.Database.Database.singleton!.connection!.Find<characters>("Harbor");
                // The family number 2 from the request is stored while the game master flag is
                // not, so the flag alone was ignored.
                Assert.Equal((false, 2), (row.gamemaster, row.familyNumber));
            }
        }
        finally
        {
            // The world quits before its data folder is deleted, so the store is no longer working
            // in it.
            world.Quit();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
