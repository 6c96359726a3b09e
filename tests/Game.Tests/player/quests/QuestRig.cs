using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Quests;

/// <summary>
/// The game's server on the sea rig's memory hub (the world scene with its sea maps and quest NPC, the start-up
/// gate, a real "Database.sqlite") and real client programs that register, sign in and load the
/// same world. Each client sails a captain made and stored as the lobby makes one, named after
/// its account. Every world runs on a manual clock that starts at the same UTC moment; the rig
/// steps them together at 60 frames a second and moves their UTC dates together.
/// </summary>
sealed class QuestRig : SeaRig
{
    // Captains sail to their quests' waters within a wait: a minute of game time.
    const int SailingWaitFrames = 3600;
    const string Password = "quest-lanterns";
    /// <summary>Where a captain stands within reach of the harbour master (4 m from its centre, its hull 2 m).</summary>
    public static readonly Vector3 BesideHarbourMaster = new(0, 0, 4);

    static int counter;
    readonly Dictionary<World, NetworkConnectionToClient> connections = new();
    readonly Dictionary<World, string> accounts = new();
    readonly List<ManualClock> clientClocks = new();

    public StoreTestWorld Store { get; }

    public QuestRig(int clients = 1) : base(waitFrames: SailingWaitFrames)
    {
        Store = new StoreTestWorld();
        UseServer(Store.World);
        Server.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        Store.LoadWorldScene();
        On(Server, () =>
        {
            UseHub(NetworkManagerMMO.singleton!);
            NetworkManagerMMO.singleton!.interestRebuildInterval = 0;
        });
        Assert.True(GameWorlds.StartServer(Server, port: 0));
        Assert.True(RunUntil(() => On(Server, () => NetworkManagerMMO.singleton!.serverSystemsReady)), "the server did not get ready");
        for (var i = 0; i < clients; i++) AddClient();
    }

    /// <summary>The server's log lines, of one level when given.</summary>
    public IReadOnlyList<string> ServerLines(LogLevel? level = null) => Lines(Server, level);

    public NetworkManagerMMO Manager => On(Server, () => NetworkManagerMMO.singleton!);

    /// <summary>A client program that registers its account, signs in and gets ready.</summary>
    public World AddClient()
    {
        var number = Interlocked.Increment(ref counter);
        var known = NetworkServer.For(Server).connections.Keys.ToHashSet();
        var clock = new ManualClock(Store.Clock.UtcNow);
        clientClocks.Add(clock);
        var client = UseClient(GameWorlds.CreateClient(NewWorldOptions($"{Server.Name}-client", headless: false) with { Clock = clock }));
        client.LoadScene(GameWorlds.WorldSceneName);
        accounts[client] = "Skipper" + number;
        using (client.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            UseHub(manager);
            manager.interestRebuildInterval = 0;
            var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
            authenticator.loginAccount = accounts[client];
            authenticator.loginPassword = Password;
            authenticator.isRegisterMode = true;
            manager.StartClient("127.0.0.1", ServerPort);
        }
        Assert.True(RunUntil(() => NetworkClient.For(client).connection?.isAuthenticated == true), "the client did not sign in");
        using (client.Enter()) NetworkClient.For(client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Any(c => !known.Contains(c.connectionId) && c.isReady)), "the client did not get ready");
        connections[client] = NetworkServer.For(Server).connections.Values.Single(c => !known.Contains(c.connectionId));
        return client;
    }

    /// <summary>
    /// The client's captain, created and stored as the lobby does (named after the account), of the
    /// level given, at the point given (beside the harbour master by default), and waited for until
    /// both sides hold it on a map.
    /// </summary>
    public Player Captain(World client, int level = 1, Vector3? at = null)
    {
        var ship = On(Server, () =>
        {
            var manager = NetworkManagerMMO.singleton!;
            var created = manager.CreateCharacter(manager.playerClasses[0], accounts[client], accounts[client], 1)!;
            created.level!.current = level;
            Game.Database.Database.singleton!.CharacterSave(created, online: true, useTransaction: true);
            created.movement!.Warp(at ?? BesideHarbourMaster);
            return created;
        });
        Spawn(client, ship);
        return ship;
    }

    void Spawn(World client, Player ship)
    {
        On(Server, () => Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connections[client], ship.SceneObject)));
        Assert.True(RunUntil(() => Copy(ship, client) is { isLocalPlayer: true } copy && copy.mapManager!.currentMap != null && On(Server, () => ship.mapManager!.currentMap != null)),
            "the owner did not get its ship on a map");
    }

    /// <summary>Saves the captain, takes the ship out of the world, loads it back from the store and gives it to the same client.</summary>
    public Player Relog(World client, Player ship)
    {
        var name = ship.Name;
        On(Server, () =>
        {
            Game.Database.Database.singleton!.CharacterSave(ship, online: false, useTransaction: true);
            NetworkServer.For(Server).RemovePlayerForConnection(connections[client], destroyObject: true);
        });
        Assert.True(RunUntil(() => NetworkClient.For(client).FindSpawned(ship.netId) == null), "the old ship did not leave the client");
        var loaded = On(Server, () => Game.Database.Database.singleton!.CharacterLoad(name, NetworkManagerMMO.singleton!.playerClasses, isPreview: false))
            ?? throw new InvalidOperationException("the captain did not load");
        Spawn(client, loaded);
        return loaded;
    }

    /// <summary>The service NPC of the world, on the server.</summary>
    public ServiceNpc HarbourMaster => On(Server, () => Server.Scene.FindObjectsOfType<ServiceNpc>().Single(n => n.Name == "Harbour Master"));

    /// <summary>The client's copy of a server-side component's object, or none.</summary>
    public T? Copy<T>(NetworkBehaviour serverSide, World client) where T : Component => ClientCopy<T>(serverSide, client);

    public Player? Copy(Player serverSide, World client) => Copy<Player>(serverSide, client);

    /// <summary>The client's captain targets the entity (through its command) and the server takes it.</summary>
    public void Target(World client, Player ship, Entity target)
    {
        var copy = Copy(ship, client)!;
        var identity = Copy<NetworkIdentity>(target, client) ?? throw new InvalidOperationException("the client does not see " + target.Name);
        using (client.Enter()) copy.RequestTargetSelection(identity);
        Assert.True(RunUntil(() => On(Server, () => ship.target == target)), "the server did not take the target");
    }

    /// <summary>Sends requests from the client's copy of the captain's journal, then lets the server answer.</summary>
    public void Ask(World client, Player ship, Action<PlayerQuests> request)
    {
        var journal = Copy(ship, client)!.quests!;
        using (client.Enter()) request(journal);
        AwaitCommands();
        RunSeconds(0.2);
    }

    /// <summary>
    /// Steps with every clock held until the server has handled every command the clients sent, so a
    /// record read next is the server's answer and no game time has passed on the way.
    /// </summary>
    public void AwaitCommands()
    {
        var sent = Clients.Sum(c => Messages(NetworkClient.For(c).statistics.Sent));
        Assert.True(RunUntil(() => Messages(NetworkServer.For(Server).statistics.Received) >= sent, frameSeconds: 0), $"the server did not get all {sent} commands");
    }

    static long Messages(IReadOnlyDictionary<string, MessageTraffic> traffic) =>
        traffic.TryGetValue(nameof(CommandMessage), out var counted) ? counted.Messages : 0;

    /// <summary>The names of the server's records of the captain, in journal order.</summary>
    public List<string> Records(Player ship) => On(Server, () => ship.quests!.quests.Select(q => q.name).ToList());

    public Quest Record(Player ship, string questName) => On(Server, () => ship.quests!.quests[ship.quests.GetIndexByName(questName)]);

    /// <summary>Server: puts the records into the journal as a load does, tracking none.</summary>
    public void Hold(Player ship, params Quest[] records) => On(Server, () =>
    {
        foreach (var record in records) ship.quests!.quests.Add(record);
    });

    /// <summary>A record of the quest accepted now on the server's clock.</summary>
    public Quest Accepted(string questName, int progress = 0, bool completed = false) =>
        On(Server, () => new Quest(Definition(questName), QuestAccessRules.UnixNow()) { progress = progress, completed = completed });

    public static ScriptableQuest Definition(string questName) =>
        ScriptableQuest.TryGetByName(questName, out var quest) ? quest : throw new InvalidOperationException("no quest " + questName);

    /// <summary>Server: a monster of a shipped template at the point.</summary>
    public Monster Spawn(string template, Vector3 position) => On(Server, () =>
    {
        var monster = ScriptableMonster.Templates.Single(t => t.Name == template).Instantiate(position, Quaternion.Identity).GetComponent<Monster>()!;
        NetworkServer.For(Server).Spawn(monster.SceneObject);
        return monster;
    });

    /// <summary>Server: one hit of skill damage (the victim's defense applies) from the captain.</summary>
    public void Hit(Entity attacker, Entity victim, int amount) =>
        On(Server, () => attacker.GetComponent<Combat>()!.DealDamageAt(victim, amount, 0, 0, isSkillDamage: true, 15));

    /// <summary>The UTC date of every world moves on; a few frames run so the journal sees it.</summary>
    public void PassMinutes(double minutes)
    {
        Store.Clock.UtcNow = Store.Clock.UtcNow.AddMinutes(minutes);
        foreach (var clock in clientClocks) clock.UtcNow = clock.UtcNow.AddMinutes(minutes);
        RunSeconds(0.1);
    }

    /// <summary>Steps game time until the condition holds, at most the given seconds of it; false when it never did.</summary>
    public bool RunUntilWithin(double seconds, Func<bool> condition) => RunUntil(condition, frames: (int)Math.Round(seconds / FrameSeconds));

    protected override void OnDisposed() => Store.Dispose();
}
