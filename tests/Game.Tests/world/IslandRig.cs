using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Skills;
using Zav.Game.Social;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The game's server (the world scene with its island of twelve bastions on "Map 1-1", the
/// start-up gate and the store on a real SQLite file) on the sea rig's memory hub, and real client
/// programs that register, sign in and are handed captains at sea beside the island. Every world runs on a
/// manual clock at 60 frames a second; combat draws are seeded. A restart passes the data folder
/// of the first run.
/// </summary>
sealed class IslandRig : SeaRig
{
    // Repairs and upgrades of towers end within a wait: a minute of game time.
    const int TowerWaitFrames = 3600;
    public const string IslandKey = "Map 1-1";
    /// <summary>Open sea east of the island, within a broadside of its eastern towers.</summary>
    public static readonly Vector3 BesideIsland = new(-565, 0, 149);
    const string Password = "harbour-lights";

    static int counter;
    readonly Dictionary<World, NetworkConnectionToClient> connections = new();

    public StoreTestWorld Store { get; }
    public Dictionary<World, RecordingNotices> Notices { get; } = new();

    /// <param name="dataPath">The data folder of an earlier run, for a restart.</param>
    /// <param name="waitForIslands">Wait until the restore ran (it succeeded or failed).</param>
    public IslandRig(int clients, string? dataPath = null, bool waitForIslands = true) : base(waitFrames: TowerWaitFrames)
    {
        Store = new StoreTestWorld(dataPath);
        UseServer(Store.World);
        Server.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        // Every captain of the rig registers from one address, as behind a shared connection.
        Server.EnvironmentOverrides[ServerConnectionLimits.RegistrationsVariable] = "0";
        Store.LoadWorldScene();
        CombatRandom.Seed(Server, 7);
        using (Server.Enter())
        {
            UseHub(NetworkManagerMMO.singleton!);
            NetworkManagerMMO.singleton!.interestRebuildInterval = 0;
            NetworkManagerMMO.singleton.spawnPrefabs.Add(SeaWorldRig.Ship.Value);
        }
        Assert.True(GameWorlds.StartServer(Server, port: 0));
        Assert.True(RunUntil(() => OnServer(() => NetworkManagerMMO.singleton!.serverSystemsReady)), "the server did not get ready");
        if (waitForIslands)
            Assert.True(RunUntil(() => Lines().Any(l => l.StartsWith("[IslandManager] Aktif edildi", StringComparison.Ordinal) || l.Contains("restore failed"))), "the islands were not restored");
        for (var i = 0; i < clients; i++) AddClient();
    }

    /// <summary>The server's log lines, of one level when given.</summary>
    public IReadOnlyList<string> Lines(LogLevel? level = null) => Lines(Server, level);

    public IslandManager Manager => OnServer(() => IslandManager.singleton!);
    public IslandData Island => OnServer(() => IslandManager.singleton!.FindIslandByKey(IslandKey)!);
    public IReadOnlyList<IslandTower> Towers => Island.towers.Select(t => t!).ToList();
    public Game.Database.Database Db => OnServer(() => Game.Database.Database.singleton!);

    /// <summary>A client program that registers an account, signs in and gets ready.</summary>
    World AddClient()
    {
        var number = Interlocked.Increment(ref counter);
        var known = NetworkServer.For(Server).connections.Keys.ToHashSet();
        var client = UseClient(GameWorlds.CreateClient(NewWorldOptions($"{Server.Name}-client", headless: false)));
        client.LoadScene(GameWorlds.WorldSceneName);
        using (client.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            UseHub(manager);
            manager.spawnPrefabs.Add(SeaWorldRig.Ship.Value);
            var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
            authenticator.loginAccount = "Isle" + number;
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

    /// <summary>Hands a client a level-10 captain with the given name, cannons fitted, beside the island; waits until it holds it.</summary>
    public Player Captain(int client, string name, Vector3? position = null)
    {
        Player ship;
        using (Server.Enter())
        {
            ship = SeaWorldRig.Ship.Value.Instantiate(position ?? BesideIsland, Quaternion.Identity).GetComponent<Player>()!;
            ship.SceneObject.Name = name;
            ship.className = PlayerTemplate.ClassName;
            ship.familyNumber = 1;
            PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
            ship.level!.max = 100;
            ship.level.current = 10;
            ship.playerEquipment!.InitializeCannons(legacy: false);
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connections[Clients[client]], ship.SceneObject));
        }
        Assert.True(RunUntil(() => Copy<Player>(ship, client) is { isLocalPlayer: true }), $"client {client} did not get {name}");
        return ship;
    }

    /// <summary>A fleet founded by an online captain through the fleet rules, with the other captains as members.</summary>
    public int Fleet(string name, string tag, Player leader, params Player[] members) => OnServer(() =>
    {
        Assert.True(GuildSystem.CreateGuild(leader.Name, 10, name, tag));
        foreach (var member in members) Assert.True(GuildSystem.AddToGuild(name, leader.Name, member.Name, 10, fromApplication: false));
        return GuildSystem.guilds[name].guildId;
    });

    /// <summary>Server: one rocket-like hit (skill damage: the amount less the tower's defense of 1).</summary>
    public void Hit(Player attacker, IslandTower tower, int damage) => OnServer(() =>
        attacker.GetComponent<Combat>()!.DealDamageAt(tower.monster!, damage + 1, 0, 0, isSkillDamage: true, TargetProjectileSkill.FlightSpeed));

    /// <summary>Server: a captain's plain attack, his broadside, as his cannons roll it.</summary>
    public void Broadside(Player attacker, IslandTower tower) => OnServer(() =>
        attacker.GetComponent<Combat>()!.DealDamageAt(tower.monster!, 999, 0, 0, isSkillDamage: false, TargetProjectileSkill.FlightSpeed));

    /// <summary>Server: leaves the tower at one health point, without a hit.</summary>
    public void Weaken(IslandTower tower) => OnServer(() => tower.monster!.health!.current = 1);

    public T? Copy<T>(Component serverSide, int client) where T : Component => ClientCopy<T>(serverSide, Clients[client]);

    public void OnServer(Action action) => On(Server, action);

    public T OnServer<T>(Func<T> read) => On(Server, read);

    /// <summary>Stops the server role (its final save and the islands' stop run) and keeps the store for reading.</summary>
    public void StopServer() => GameWorlds.StopServer(Server);

    protected override void OnDisposed() => Store.Dispose();
}
