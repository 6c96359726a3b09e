using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;
using Zav.Game.Tests.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The game's server (store on a real SQLite file, start-up gate, the starter world of sea maps)
/// on the sea rig's memory hub, and real client programs that register, sign in and load the same
/// world. Each client is handed a captain's ship with the real movers; every world runs on a
/// manual clock and the rig steps them together at 60 frames a second. The sea has no NPC population: its
/// ships would cross the captains' courses and slow every frame of tests about maps.
/// </summary>
sealed class SeaWorldRig : SeaRig
{
    // Captains sail between maps within a wait: a minute of game time.
    const int SailingWaitFrames = 3600;
    const string Password = "harbour-lights";

    public static readonly Lazy<ObjectTemplate> Ship = new(() =>
        PlayerTemplate.Build<PlayerTestSkills, PlayerNavMeshMovement>(PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "SeaWorldTest Ship"));

    static int counter;
    readonly Dictionary<World, NetworkConnectionToClient> connections = new();
    readonly float? visibilityRange;

    public StoreTestWorld Store { get; }
    public Dictionary<World, RecordingNotices> Notices { get; } = new();

    /// <summary>The worlds of a server and its clients; a visibility range, when given, is the interest grid's on every side.</summary>
    public SeaWorldRig(int clients = 1, float? visibilityRange = null) : base(waitFrames: SailingWaitFrames)
    {
        this.visibilityRange = visibilityRange;
        Store = new StoreTestWorld();
        UseServer(Store.World);
        Server.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        Store.LoadWorldScene();
        using (Server.Enter())
        {
            Register(NetworkManagerMMO.singleton!);
            Zav.Game.Worlds.MobManager.singleton!.maps.Clear();
        }
        Assert.True(GameWorlds.StartServer(Server, port: 0));
        Assert.True(RunUntil(() => On(Server, () => NetworkManagerMMO.singleton!.serverSystemsReady)), "the server did not get ready");
        for (var i = 0; i < clients; i++) AddClient();
    }

    void Register(NetworkManager manager)
    {
        UseHub(manager);
        manager.spawnPrefabs.Add(Ship.Value);
        manager.interestRebuildInterval = 0;
        if (visibilityRange is { } range) manager.visibilityRange = range;
    }

    /// <summary>A client program that registers an account, signs in and gets ready; the server then holds its connection.</summary>
    public World AddClient()
    {
        var number = Interlocked.Increment(ref counter);
        var known = NetworkServer.For(Server).connections.Keys.ToHashSet();
        var client = UseClient(GameWorlds.CreateClient(NewWorldOptions($"{Server.Name}-client", headless: false)));
        client.LoadScene(GameWorlds.WorldSceneName);
        using (client.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            Register(manager);
            var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
            authenticator.loginAccount = "Sailor" + number;
            authenticator.loginPassword = Password;
            authenticator.isRegisterMode = true;
            NotificationStacks.Registered = Notices[client] = new RecordingNotices();
            manager.StartClient("127.0.0.1", ServerPort);
        }
        Assert.True(RunUntil(() => NetworkClient.For(client).connection?.isAuthenticated == true), "the client did not sign in");
        using (client.Enter()) NetworkClient.For(client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Any(c => !known.Contains(c.connectionId) && c.isReady)), "the client did not get ready");
        connections[client] = NetworkServer.For(Server).connections.Values.Single(c => !known.Contains(c.connectionId));
        return client;
    }

    /// <summary>
    /// Hands the client a captain's ship at the point, of the level and family given, and waits
    /// until both sides hold it on a map (its terrain trigger has fired on each).
    /// </summary>
    public Player GiveShip(World owner, Vector3 position, int level = 1, int family = 1)
    {
        Player ship;
        using (Server.Enter())
        {
            ship = Ship.Value.Instantiate(position, Quaternion.Identity).GetComponent<Player>()!;
            ship.SceneObject.Name = "Captain " + Interlocked.Increment(ref counter);
            ship.className = PlayerTemplate.ClassName;
            ship.familyNumber = family;
            PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connections[owner], ship.SceneObject));
        }
        SetLevel(ship, level);
        Assert.True(RunUntil(() => Copy(ship, owner) is { isLocalPlayer: true } copy && copy.mapManager!.currentMap != null && ship.mapManager!.currentMap != null),
            "the owner did not get its ship on a map");
        return ship;
    }

    public void SetLevel(Player ship, int level) => On(Server, () =>
    {
        ship.level!.max = Math.Max(ship.level.max, level);
        ship.level.current = level;
    });

    /// <summary>The client's copy of a server-side ship, or none.</summary>
    public Player? Copy(Player serverSide, World client) => ClientCopy<Player>(serverSide, client);

    /// <summary>A map of a world by its name.</summary>
    public Map MapOf(World world, string name) => On(world, () => world.Scene.FindObjectsOfType<Map>().Single(m => m.Name == name));

    public double ServerTime => On(Server, () => NetworkTime.time);

    protected override void OnDisposed() => Store.Dispose();
}
