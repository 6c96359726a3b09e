using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Players;
using LogEntry = Zav.Engine.Logging.LogEntry;

namespace Zav.Game.Tests.Social;

/// <summary>
/// A headless server with a real SQLite store in its own data folder and loopback clients, each
/// sailing a starter captain that has a stored character row. Captains get their fleet the way the
/// character load gives it (<see cref="Game.Database.Database.LoadGuildOnDemand"/>). Stepped at
/// 60 frames a second on manual clocks.
/// </summary>
sealed class FleetRig : IDisposable
{
    static int counter;
    readonly List<World> worlds = new();
    readonly List<NetworkConnectionToClient> connections = new();
    readonly ConcurrentQueue<LogEntry> lines = new();
    readonly string? ownFolder;

    public World Server { get; }
    public List<World> Clients { get; } = new();
    /// <summary>The on-screen notices each client was shown, with their durations.</summary>
    public List<RecordedNotices> Notices { get; } = new();
    public string DataPath { get; }
    public Game.Database.Database Store { get; }

    /// <param name="dataPath">The data folder to use (a restart passes the folder of the first run); none makes and removes its own.</param>
    public FleetRig(int clients, string? dataPath = null)
    {
        var name = $"fleet-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}";
        if (dataPath == null) ownFolder = Path.Combine(Path.GetTempPath(), "zav-tests", name);
        DataPath = dataPath ?? Path.Combine(ownFolder!, "data");
        Server = GameWorlds.CreateServer(new WorldOptions
        {
            Name = name + "-server",
            Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)),
            Preferences = Preferences.InMemory(),
            DataPath = DataPath,
        });
        worlds.Add(Server);
        Log.AddListener(OnLine);
        using (Server.Enter())
        {
            Store = new SceneObject("Database").AddComponent<Game.Database.Database>();
            Store.Connect();
            Assert.True(AddManager().StartServer());
        }
        for (var i = 0; i < clients; i++) Connect(name, i);
    }

    void Connect(string name, int index)
    {
        var client = new World(new WorldOptions { Name = $"{name}-client{index}", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        GameModelStartup.Initialize(client);
        worlds.Add(client);
        Clients.Add(client);
        var notices = new RecordedNotices();
        Notices.Add(notices);
        using (client.Enter())
        {
            NotificationStacks.Registered = notices;
            AddManager().StartClient("127.0.0.1", NetworkServer.For(Server).listenPort);
        }
        var server = NetworkServer.For(Server);
        Assert.True(RunUntil(() => NetworkClient.For(client).isConnected && server.connections.Count == index + 1), "a client did not connect");
        using (client.Enter()) NetworkClient.For(client).Ready();
        var connection = server.connections.Values.Single(c => !connections.Contains(c));
        Assert.True(RunUntil(() => connection.isReady), "a client did not get ready");
        connections.Add(connection);
    }

    static NetworkManager AddManager()
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.Add(PlayerTemplates.Starter);
        return manager;
    }

    void OnLine(LogEntry entry)
    {
        if (entry.WorldName == Server.Name) lines.Enqueue(entry);
    }

    public IReadOnlyList<string> Lines => lines.Select(e => e.Message).ToList();

    /// <summary>The server's warnings and errors.</summary>
    public IReadOnlyList<string> Problems => lines.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Message).ToList();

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
    public T? OnClient<T>(NetworkBehaviour serverSide, int client) where T : Component =>
        NetworkClient.For(Clients[client]).FindSpawned(serverSide.netId)?.GetComponent<T>();

    /// <summary>The fleet component of a captain as a client sees it.</summary>
    public PlayerGuild Seen(Player captain, int client) =>
        OnClient<PlayerGuild>(captain, client) ?? throw new InvalidOperationException($"client {client} does not see {captain.Name}");

    /// <summary>Sends requests from a client's own captain.</summary>
    public void Ask(int client, Player captain, Action<PlayerGuild> request)
    {
        var own = Seen(captain, client);
        using (Clients[client].Enter()) request(own);
    }

    public void OnServer(Action action)
    {
        using (Server.Enter()) action();
    }

    public T OnServer<T>(Func<T> read)
    {
        using (Server.Enter()) return read();
    }

    public Dictionary<string, Guild> Registry => OnServer(() => GuildSystem.guilds);

    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(timeoutSeconds))
        {
            Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps game time by whole frames, letting the transport deliver between them.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) { Step(); Thread.Sleep(1); }
    }

    /// <summary>Steps long waits in coarse frames (a quarter second each), letting the transport deliver between them.</summary>
    public void RunLongSeconds(double seconds, Action? eachFrame = null)
    {
        const double frame = 0.25;
        for (var i = 0; i < (int)Math.Round(seconds / frame); i++)
        {
            foreach (var world in worlds) world.RunFrames(1, frame);
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    void Step()
    {
        foreach (var world in worlds) world.RunFrames(1, 1.0 / 60);
    }

    public void Dispose()
    {
        Log.RemoveListener(OnLine);
        foreach (var world in worlds.AsEnumerable().Reverse())
        {
            try { world.Quit(); } catch { /* a failed test must not keep its sockets */ }
        }
        if (ownFolder != null && Directory.Exists(ownFolder))
        {
            try { Directory.Delete(ownFolder, recursive: true); }
            catch (IOException) { }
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
