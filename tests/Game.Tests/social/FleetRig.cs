using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Social;

/// <summary>
/// A headless server with a real SQLite store in its own data folder and clients on the sea rig's
/// memory hub, each sailing a starter captain that has a stored character row. Captains get their
/// fleet the way the character load gives it (<see cref="Game.Database.Database.LoadGuildOnDemand"/>).
/// Stepped at 60 frames a second on manual clocks.
/// </summary>
sealed class FleetRig : SeaRig
{
    const double LongFrameSeconds = 0.25;
    readonly List<NetworkConnectionToClient> connections = new();

    /// <summary>The on-screen notices each client was shown, with their durations.</summary>
    public List<RecordedNotices> Notices { get; } = new();
    public string DataPath { get; }
    public Game.Database.Database Store { get; }

    /// <param name="dataPath">The data folder to use (a restart passes the folder of the first run); none makes one inside the rig's folder.</param>
    public FleetRig(int clients, string? dataPath = null)
    {
        var options = NewWorldOptions("fleet-server") with { Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)) };
        DataPath = dataPath ?? options.DataPath!;
        UseServer(GameWorlds.CreateServer(options with { DataPath = DataPath }));
        using (Server.Enter())
        {
            Store = new SceneObject("Database").AddComponent<Game.Database.Database>();
            Store.Connect();
            Assert.True(AddManager().StartServer());
        }
        for (var i = 0; i < clients; i++) Connect(i);
    }

    void Connect(int index)
    {
        var client = UseClient(NewWorld("fleet-client" + index));
        GameModelStartup.Initialize(client);
        var notices = new RecordedNotices();
        Notices.Add(notices);
        using (client.Enter())
        {
            NotificationStacks.Registered = notices;
            AddManager().StartClient("127.0.0.1", ServerPort);
        }
        var server = NetworkServer.For(Server);
        Assert.True(RunUntil(() => NetworkClient.For(client).isConnected && server.connections.Count == index + 1), "a client did not connect");
        using (client.Enter()) NetworkClient.For(client).Ready();
        var connection = server.connections.Values.Single(c => !connections.Contains(c));
        Assert.True(RunUntil(() => connection.isReady), "a client did not get ready");
        connections.Add(connection);
    }

    NetworkManager AddManager()
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        UseHub(manager);
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.Add(PlayerTemplates.Starter);
        return manager;
    }

    public new IReadOnlyList<string> Lines => Lines(Server);

    /// <summary>The server's warnings and errors.</summary>
    public IReadOnlyList<string> Problems => Lines(Server, level => level is LogLevel.Warning or LogLevel.Error);

    public SQLiteConnection Db => Store.connection!;

    /// <summary>The server's clock; tests set its date to cross a UTC midnight.</summary>
    public ManualClock ServerClock => (ManualClock)Server.Clock.Source;

    /// <summary>
    /// Stores a character row and spawns its captain for a client, loading his fleet first as the
    /// character load does. The captain sails at x on the z = 0 line; <paramref name="prepare"/>
    /// runs on the server's ship just before it is handed to the client.
    /// </summary>
    public Player Captain(int client, string name, float x = 0, long gold = 0, int level = 1, long experience = 0, Action<Player>? prepare = null)
    {
        Player? ship = null;
        OnServer(() =>
        {
            if (Db.Find<characters>(name) == null)
                Db.Insert(new characters { name = name, account = "acc-" + name, classname = "Player", level = level, gold = gold, experience = experience });
            var obj = PlayerTemplates.Starter.Instantiate(new Vector3(x, 0, 0), Quaternion.Identity);
            obj.Name = name;
            ship = obj.GetComponent<Player>()!;
            PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
            ship.gold = gold;
            ship.level!.max = 100;
            ship.level.current = level;
            Store.LoadGuildOnDemand(ship.guild!);
            prepare?.Invoke(ship);
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connections[client], obj));
        });
        Assert.True(RunUntil(() => OnClient<Player>(ship!, client) is { isLocalPlayer: true }), $"client {client} did not get {name}");
        return ship!;
    }

    /// <summary>
    /// A fleet stored but not loaded, the first member its leader, with its treasury (created on
    /// today's server day) at the rate and the members' character rows; a null gold stores no row.
    /// </summary>
    public void StoredFleet(string name, int id, int percent, params (string member, long? gold)[] members) => OnServer(() =>
    {
        foreach (var (member, gold) in members)
            if (gold != null) Db.Insert(new characters { name = member, account = "acc-" + member, classname = "Player", gold = gold.Value });
        Store.SaveGuild(new Guild
        {
            name = name, abbreviation = "T", guildId = id,
            members = members.Select((m, i) => new GuildMember { name = m.member, rank = i == 0 ? GuildRank.Master : GuildRank.Member }).ToArray(),
        }, useTransaction: true);
        Store.GetGuildTreasury(name, id);
        Store.SaveGuildTaxPercent(name, percent);
    });

    /// <summary>The client's copy of a server object, or none.</summary>
    public T? OnClient<T>(NetworkBehaviour serverSide, int client) where T : Component => ClientCopy<T>(serverSide, Clients[client]);

    /// <summary>The fleet component of a captain as a client sees it.</summary>
    public PlayerGuild Seen(Player captain, int client) =>
        OnClient<PlayerGuild>(captain, client) ?? throw new InvalidOperationException($"client {client} does not see {captain.Name}");

    /// <summary>Sends requests from a client's own captain.</summary>
    public void Ask(int client, Player captain, Action<PlayerGuild> request)
    {
        var own = Seen(captain, client);
        using (Clients[client].Enter()) request(own);
    }

    public void OnServer(Action action) => On(Server, action);

    public T OnServer<T>(Func<T> read) => On(Server, read);

    public Dictionary<string, Guild> Registry => OnServer(() => GuildSystem.guilds);

    /// <summary>Steps long waits in coarse frames (a quarter second each) of every world.</summary>
    public void RunLongSeconds(double seconds, Action? eachFrame = null)
    {
        for (var i = 0; i < (int)Math.Round(seconds / LongFrameSeconds); i++)
        {
            Server.RunFrames(1, LongFrameSeconds);
            foreach (var client in Clients) client.RunFrames(1, LongFrameSeconds);
            eachFrame?.Invoke();
        }
    }
}

/// <summary>The notices a client showed, in order.</summary>
sealed class RecordedNotices : INotificationStack
{
    readonly List<(string message, float duration)> shown = new();

    public void ShowInfo(string message, float duration)
    {
        lock (shown) shown.Add((message, duration));
    }

    public List<(string message, float duration)> Shown
    {
        get { lock (shown) return shown.ToList(); }
    }
}
