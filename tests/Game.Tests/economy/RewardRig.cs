using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Npc;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// A ready server of the world scene with its real "Database.sqlite" and captains of real clients
/// on the sea rig's memory hub: each signs in, creates its captain in the lobby (a real player id) and enters the
/// world with the stored captain loaded as the join loads it, and gets the kill feed's history. The server and the clients know the
/// economy's test monsters; each client records the notices it is shown.
/// </summary>
sealed class RewardRig : IDisposable
{
    public const int Family = 1;

    readonly Dictionary<string, LobbyClient> clients = new();

    /// <param name="environment">Settings of the server world, set before it starts.</param>
    /// <param name="dataPath">A data folder to start on (a restart); none: a new one of its own.</param>
    public RewardRig(IReadOnlyDictionary<string, string>? environment = null, string? dataPath = null) =>
        Lobby = new LobbyRig(environment: environment, dataPath: dataPath);

    public LobbyRig Lobby { get; }
    public Dictionary<string, RecordingNotices> Notices { get; } = new();

    public SQLiteConnection Db => Lobby.Db;
    public World Server => Lobby.Server.World;
    public IReadOnlyList<string> Lines => Lobby.Server.Lines;

    public LobbyClient ClientOf(string captain) => clients[captain];

    /// <summary>A new client whose captain of that name enters the world at the position.</summary>
    public Player Captain(string name, Vector3? position = null)
    {
        Create(name);
        return Enter(name, position);
    }

    /// <summary>A new client signed in as the account of that name whose captain of the same name is stored; it stays in the lobby.</summary>
    public void Create(string name)
    {
        var client = Lobby.Connect(name);
        using (client.World.Enter())
        {
            var notices = new RecordingNotices();
            Notices[name] = notices;
            NotificationStacks.Registered = notices;
            foreach (var template in EconomyMonsters.All) NetworkClient.For(client.World).RegisterTemplate(template);
        }
        var lists = client.Lists.Count;
        client.Send(new CharacterCreateMsg { name = name, classIndex = 0, familyNumber = Family });
        Assert.True(Lobby.StepUntil(() => client.Lists.Count > lists), name + " was not created");
        clients[name] = client;
    }

    /// <summary>The stored captain enters the world for his lobby connection, as the join does.</summary>
    public Player Enter(string name, Vector3? position = null)
    {
        var client = clients[name];
        var ship = OnServer(() =>
        {
            var manager = NetworkManagerMMO.singleton!;
            var connection = manager.lobby.Single(e => e.Value == name).Key;
            var player = Game.Database.Database.singleton!.CharacterLoad(name, manager.playerClasses, isPreview: false)!;
            if (position is { } at) player.Transform.Position = at;
            // No fight before the test's own.
            player.lastCombatTime = -100;
            manager.lobby.Remove(connection);
            NetworkServer.For(Server).SetClientReady(connection);
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connection, player.SceneObject));
            ServerKillBoard.SendHistory(connection);
            return player;
        });
        Assert.True(Lobby.StepUntil(() => Copy<Player>(ship, name) is { isLocalPlayer: true }), name + " did not enter the world");
        return ship;
    }

    /// <summary>Waits until each of the captains' clients has every one of them spawned (they are in each other's view).</summary>
    public void WaitUntilInView(params Player[] captains) =>
        Assert.True(StepUntil(() => captains.All(a => captains.All(b => Copy<Player>(b, a.Name) != null))), "the captains do not see each other");

    /// <summary>Server: a monster of the economy's test templates, spawned at the position.</summary>
    public Monster Spawn(ObjectTemplate template, Vector3 position, Action<Monster>? adjust = null) => OnServer(() =>
    {
        var obj = template.Instantiate(position, Quaternion.Identity);
        var monster = obj.GetComponent<Monster>()!;
        adjust?.Invoke(monster);
        NetworkServer.For(Server).Spawn(obj);
        return monster;
    });

    /// <summary>Server: one hit of skill damage (the test monsters have no defense).</summary>
    public void Hit(Entity attacker, Entity victim, int amount) =>
        OnServer(() => attacker.GetComponent<Combat>()!.DealDamageAt(victim, amount, 0, 0, isSkillDamage: true, 15));

    /// <summary>The client's copy of a server object, or none.</summary>
    public T? Copy<T>(Component serverSide, string captain) where T : Component =>
        NetworkClient.For(clients[captain].World).FindSpawned(serverSide.GetComponent<NetworkIdentity>()!.netId)?.GetComponent<T>();

    /// <summary>Runs a request on a captain's own client, on his client copy of the component.</summary>
    public void Ask<T>(Player captain, Action<T> request) where T : Component
    {
        var own = Copy<T>(captain, captain.Name) ?? throw new InvalidOperationException(captain.Name + " has no " + typeof(T).Name);
        using (clients[captain.Name].World.Enter()) request(own);
    }

    public bool Saw(string captain, string message, float seconds) => Notices[captain].Shown.Contains((message, seconds));

    public void OnServer(Action action) => Lobby.On(action);

    public T OnServer<T>(Func<T> read) => Lobby.On(read);

    public bool StepUntil(Func<bool> condition, double? seconds = null) => Lobby.StepUntil(condition, seconds);

    /// <summary>Steps that much game time in whole frames of the lobby rig (1/30 s).</summary>
    public void RunSeconds(double seconds) => Lobby.RunSeconds(seconds);

    public double Now => OnServer(() => NetworkTime.time);

    public void Dispose() => Lobby.Dispose();
}
