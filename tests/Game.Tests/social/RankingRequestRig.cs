using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// A server with a real SQLite store, the scene's tier and family assets and the ranking lists,
/// and loopback clients whose captains ask for rankings. Stored captains are seeded straight into
/// the file; an online captain sails with his stored values. The rig notes every ranking request
/// the server receives and can play a server that never answers them.
/// </summary>
sealed class RankingRequestRig : IDisposable
{
    static readonly Dictionary<uint, string> CommandNames = typeof(PlayerRankingRequest).GetMethods()
        .Where(m => m.IsDefined(typeof(CommandAttribute), false))
        .ToDictionary(m => Fnv1a.Hash32(typeof(PlayerRankingRequest).FullName + "." + m.Name), m => m.Name);

    int nextPlayerId = 100_001;

    public RankingRequestRig(int clients = 1, bool manager = true)
    {
        Fleet = new FleetRig(clients);
        Fleet.OnServer(() =>
        {
            new SceneObject("Ranked").AddComponent<Ranked>().rankDataList = RankingSnapshot.RankDataList.ToList();
            if (manager) new SceneObject("RankingDataManager").AddComponent<RankingDataManager>();
            var server = NetworkServer.For(Fleet.Server);
            server.RegisterHandler<CommandMessage>((connection, message) =>
            {
                if (CommandNames.TryGetValue(message.functionId, out var name))
                {
                    Received.Add(name);
                    if (Silent) return;
                }
                server.CommandDispatcher(connection, message);
            });
        });
        Fleet.RunSeconds(0.05);
    }

    public FleetRig Fleet { get; }
    public SQLiteConnection Db => Fleet.Db;

    /// <summary>The ranking commands the server received, by name, in order.</summary>
    public List<string> Received { get; } = new();

    /// <summary>While set, the server drops every ranking request unanswered.</summary>
    public bool Silent { get; set; }

    /// <summary>Stores a captain; answers his player id.</summary>
    public int Seed(string name, long experience, int family = 1, int level = 1, int shipPoint = 0, bool gameMaster = false, bool deleted = false)
    {
        var id = nextPlayerId++;
        Db.Insert(new characters
        {
            name = name, account = "acc-" + name, classname = "Player", playerId = id, experience = experience, level = level,
            shipPoint = shipPoint, familyNumber = family, gamemaster = gameMaster, deleted = deleted,
        });
        return id;
    }

    /// <summary>
    /// Puts a stored captain (stored now when missing) at sea for a client with his stored
    /// values, and by default waits for his client's login preload to end.
    /// </summary>
    public Player Captain(int client, string name, long experience = 0, int family = 1, int level = 1, int shipPoint = 0, bool waitForPreload = true)
    {
        if (Db.Find<characters>(name) == null) Seed(name, experience, family, level, shipPoint);
        var row = Db.Find<characters>(name)!;
        var ship = Fleet.Captain(client, name, level: row.level, prepare: s =>
        {
            s.playerId = row.playerId;
            s.shipPoint = row.shipPoint;
            s.experience!.SetSavedLevelAndExperience(row.level, row.experience, 0);
            s.GetComponent<PlayerRanked>()!.familyNumber = row.familyNumber;
            // The next request ranks him with the others as he sails now.
            RankingSnapshot.Reset();
        });
        if (waitForPreload) Assert.True(Fleet.RunUntil(() => !Own(ship, client).isPreloading, frames: 30 * 60), "the login's preload did not end");
        return ship;
    }

    /// <summary>The client's own ranking component of a captain.</summary>
    public PlayerRankingRequest Own(Player captain, int client) =>
        Fleet.OnClient<PlayerRankingRequest>(captain, client) ?? throw new InvalidOperationException($"client {client} does not see {captain.Name}");

    public RankingAnswers Listen(Player captain, int client) => new(Own(captain, client));

    /// <summary>Runs a request on the captain's client, inside its world.</summary>
    public void Ask(int client, Player captain, Action<PlayerRankingRequest> request)
    {
        var own = Own(captain, client);
        using (Fleet.Clients[client].Enter()) request(own);
    }

    /// <summary>A request as a modified client sends it, past every check of the client half.</summary>
    public void SendRaw(int client, Player captain, string command, Action<NetworkWriter> arguments)
    {
        var own = Own(captain, client);
        var writer = new NetworkWriter();
        arguments(writer);
        var id = CommandNames.Single(c => c.Value == command).Key;
        using (Fleet.Clients[client].Enter())
            NetworkClient.For(Fleet.Clients[client]).Send(new CommandMessage { netId = own.netId, componentIndex = own.ComponentIndex, functionId = id, payload = writer.ToArray() });
    }

    public T OnClient<T>(int client, Func<T> read)
    {
        using (Fleet.Clients[client].Enter()) return read();
    }

    public bool RunUntil(Func<bool> condition, int? frames = null) => Fleet.RunUntil(condition, frames);

    public void RunSeconds(double seconds) => Fleet.RunSeconds(seconds);

    public void Dispose() => Fleet.Dispose();
}
