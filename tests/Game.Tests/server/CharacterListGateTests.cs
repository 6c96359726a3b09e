/*
 * Tests what a signed-in client is told while it waits for its character list: the list itself, a
 * start-up failure or a time-out. The constructor loads a server world and a client world on one
 * rig. Each test then starts the server, signs in through ConnectClient and steps the worlds until
 * a message lands in the shared errors or lists. The server has to be started before ConnectClient
 * runs, because that method reads the rig's server port.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

/// <summary>A real server world and a real client world on the sea rig's memory hub, stepped together.</summary>
public sealed class CharacterListGateTests : IDisposable
{
    readonly SeaRig rig = new(frameSeconds: 1.0 / 30);
    readonly StoreTestWorld server = new();
    readonly World client;
    readonly List<ErrorMsg> errors = new();
    readonly List<CharactersAvailableMsg> lists = new();

    public CharacterListGateTests()
    {
        rig.UseServer(server.World);
        server.LoadWorldScene();
        // The server world must be entered here: the component is added to whichever world is
        // current, and the client world has a network manager of its own.
        using (server.World.Enter())
        {
            rig.UseHub(Manager);
            Manager.authenticator = Manager.SceneObject.AddComponent<LobbyTestAuthenticator>();
        }
        client = rig.UseClient(GameWorlds.CreateClient(rig.NewWorldOptions("character-list-client", headless: false)));
        client.LoadScene(GameWorlds.WorldSceneName);
    }

    /// <summary>
    /// Looks the singleton up inside the server world on each use, so a test can read it without
    /// entering that world first.
    /// </summary>
    NetworkManagerMMO Manager => rig.On(server.World, () => NetworkManagerMMO.singleton!);

    void ConnectClient(string account)
    {
        using var scope = client.Enter();
        var manager = NetworkManagerMMO.singleton!;
        rig.UseHub(manager);
        var auth = manager.SceneObject.AddComponent<LobbyTestAuthenticator>();
        auth.account = account;
        manager.authenticator = auth;
        manager.StartClient("127.0.0.1", rig.ServerPort);
        // Errors are accepted before authentication as well, so a refusal is recorded however far
        // the sign-in got.
        NetworkClient.For(client).RegisterHandler<ErrorMsg>(errors.Add, requireAuthentication: false);
        NetworkClient.For(client).RegisterHandler<CharactersAvailableMsg>(lists.Add);
    }

    public void Dispose()
    {
        rig.Dispose();
        server.Dispose();
    }

    [Fact]
    public void A_ready_server_sends_the_accounts_characters_by_name()
    {
        Assert.True(GameWorlds.StartServer(server.World, port: 0));
        Assert.True(rig.RunUntil(() => Manager.serverSystemsReady));
        using (server.World.Enter())
        {
            var db = Game.Database.Database.singleton!.connection!;
            // Zora goes in before Ada, so the expected order Ada, Zora can only come from sorting
            // by name. The row of another account must not show up.
            db.Insert(new characters { name = "Zora", account = "captain", classname = "Player" });
            db.Insert(new characters { name = "Ada", account = "captain", classname = "Player", gamemaster = true });
            db.Insert(new characters { name = "Other", account = "someone", classname = "Player" });
        }
        var connected = new List<NetworkConnectionToClient>();
        Manager.onServerConnect += connected.Add;

        ConnectClient("captain");

        Assert.True(rig.RunUntil(() => lists.Count == 1), "no character list arrived");
        Assert.Equal(["Ada", "Zora"], lists[0].characters!.Select(c => c.name));
        // The row's game-master flag gives no rights in the lobby: those come with the join.
        Assert.False(lists[0].characters![0].isGameMaster);
        Assert.Equal("Player", lists[0].characters![1].className);
        Assert.Empty(errors);
        Assert.Single(connected);
    }

    [Fact]
    public void After_a_startup_failure_a_signed_in_client_is_told_at_once_without_the_details()
    {
        // The level manager has to be gone before StartServer, so that the start-up runs into its
        // absence.
        using (server.World.Enter()) EngineObject.DestroyImmediate(server.World.Scene.FindObjectOfType<LevelManager>()!.SceneObject);
        Assert.True(GameWorlds.StartServer(server.World, port: 0));
        // Waiting for the recorded failure first means the client meets a server that has already
        // given up, not one still starting.
        Assert.True(rig.RunUntil(() => Manager.ServerStartupFailure != null));

        ConnectClient("captain");

        Assert.True(rig.RunUntil(() => errors.Count == 1), "no error arrived");
        Assert.Equal("Sunucu başlatma sorunu: LevelManager bulunamadı; dünya sistemleri güvenli biçimde başlatılmadı.", errors[0].text);
        Assert.True(errors[0].causesDisconnect);
        Assert.Empty(lists);
        Assert.Contains(server.Errors, e => e.StartsWith("[ServerStartup] Client ", StringComparison.Ordinal) && e.Contains(" reddedildi: Sunucu başlatma sorunu: LevelManager", StringComparison.Ordinal));
        // The message arrives first; the server closes the connection itself after the grace.
        Assert.Single(NetworkServer.For(server.World).connections);
        Assert.True(rig.RunUntil(() => NetworkServer.For(server.World).connections.Count == 0), "the server kept the refused connection");
    }

    [Fact]
    public void A_client_still_waiting_after_thirty_five_seconds_gets_the_time_out()
    {
        Assert.True(GameWorlds.StartServer(server.World, port: 0));
        // Game time stands still, so the start-up never gets past its clock wait, while real time runs on.
        server.World.Clock.TimeScale = 0;
        ConnectClient("captain");
        Assert.True(rig.RunUntil(() => Manager.lobby.Count == 1), "the client did not sign in");

        // 30 * 34 = 1020 frames of 1/30 s make 34 seconds, one short of the thirty-five after
        // which the client is told.
        server.World.RunFrames(30 * 34, 1.0 / 30);
        Assert.Empty(errors);

        Assert.True(rig.RunUntil(() => errors.Count == 1), "no time-out arrived");
        Assert.Equal("Sunucu sistemleri zamanında hazır olmadı. Lütfen daha sonra tekrar deneyin.", errors[0].text);
        Assert.True(errors[0].causesDisconnect);
        Assert.Contains(server.Errors, e => e.Contains("karakter listesi beklerken zaman aşımına uğradı.", StringComparison.Ordinal));
        // The time-out is an outcome of its own: the server is neither ready nor marked as failed.
        Assert.False(Manager.serverSystemsReady);
        Assert.Null(Manager.ServerStartupFailure);
    }
}
