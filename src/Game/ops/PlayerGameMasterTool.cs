using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Game.Ops;

/// <summary>
/// The server side of the game-master panel, on every ship. A game master's client sends one
/// request (<see cref="CmdExecute"/>); the server checks the right again, throttles and validates
/// the request, writes its audit row before anything changes, applies it, saves the changed
/// captain together with the audit's completion, puts memory back when that save fails, and
/// answers with a status key and the target's snapshot. A few server figures reach the game
/// master's own client, once a second and to nobody else.
/// </summary>
public sealed partial class PlayerGameMasterTool : NetworkBehaviour
{
    public const long MaximumBalance = 9000000000000000;
    public const int MaximumReasonLength = 160;
    public const int MaximumMessageLength = 240;
    public const long MaximumChatSanctionMinutes = 43200;
    public const long MaximumElitePoints = 2147483647;
    public const long MaximumMysticCrystals = 1000000;
    public const long MaximumMojo = 1000000;
    public const string MojoItemName = "Mojo";
    public const string MysticCrystalItemName = "Mythic Crystal";
    /// <summary>Least unscaled seconds between two requests, and between two broadcasts.</summary>
    public const double RequestSpacingSeconds = 0.25, BroadcastSpacingSeconds = 3;
    /// <summary>Real seconds between two refreshes of the figures.</summary>
    public const double FiguresRefreshSeconds = 1;

    public Player? player;

    [SyncOrder(1)] readonly SyncVar<int> connectionsValue = new();
    [SyncOrder(2)] readonly SyncVar<int> maxConnectionsValue = new();
    [SyncOrder(3)] readonly SyncVar<int> onlinePlayersValue = new();
    [SyncOrder(4)] readonly SyncVar<float> uptimeValue = new();
    [SyncOrder(5)] readonly SyncVar<int> tickRateValue = new();
    [SyncOrder(6)] readonly SyncVar<long> serverUnixTimeValue = new();
    [SyncOrder(7)] readonly SyncVar<bool> shutdownPendingValue = new();

    /// <summary>Open client connections of the server.</summary>
    public int connections { get => connectionsValue.Value; set => connectionsValue.Value = value; }
    public int maxConnections { get => maxConnectionsValue.Value; set => maxConnectionsValue.Value = value; }
    public int onlinePlayers { get => onlinePlayersValue.Value; set => onlinePlayersValue.Value = value; }
    /// <summary>Real seconds since the server started.</summary>
    public float uptime { get => uptimeValue.Value; set => uptimeValue.Value = value; }
    /// <summary>Server frames a second over the last refresh.</summary>
    public int tickRate { get => tickRateValue.Value; set => tickRateValue.Value = value; }
    public long serverUnixTime { get => serverUnixTimeValue.Value; set => serverUnixTimeValue.Value = value; }
    public bool shutdownPending { get => shutdownPendingValue.Value; set => shutdownPendingValue.Value = value; }

    /// <summary>Client: every answer of the server (request id, success, status key, the target's snapshot).</summary>
    public event Action<int, bool, string, GameMasterSnapshot>? Response;

    /// <summary>Server: unscaled time before which a request, or a broadcast, is busy.</summary>
    public double nextRequest, nextBroadcast;
    /// <summary>Server: real time of the next figures refresh.</summary>
    public double nextRefresh;
    /// <summary>Server: the highest request id taken from this client.</summary>
    public int lastRequest;
    /// <summary>Server: the owner was a game master at the last frame.</summary>
    public bool wasGameMaster;

    // The frame and real time of the last refresh, for the measured tick rate.
    long sampleFrame;
    double sampleRealTime;

    static readonly WorldLocal<double> startedAt = new();

    public PlayerGameMasterTool()
    {
        syncMode = SyncMode.Owner;
        syncInterval = (float)FiguresRefreshSeconds;
    }

    /// <summary>Adds the tool to a ship template, wired to its player.</summary>
    public static PlayerGameMasterTool AddTo(SceneObject shipRoot)
    {
        var tool = shipRoot.AddComponent<PlayerGameMasterTool>();
        tool.player = shipRoot.GetComponent<Player>();
        return tool;
    }

    /// <summary>Server: the figures' uptime counts from now (the server's start).</summary>
    public static void ResetServerMetrics()
    {
        if (ServerOnly.Check(nameof(PlayerGameMasterTool), nameof(ResetServerMetrics))) startedAt.Value = World.Current.Clock.RealtimeSinceStartup;
    }

    /// <summary>Server: real seconds since the server started.</summary>
    public static double ServerUptimeSeconds => World.Current.Clock.RealtimeSinceStartup - startedAt.Value;

    public override void OnStartServer()
    {
        base.OnStartServer();
        player ??= GetComponent<Player>();
        sampleFrame = World!.Clock.FrameCount;
        sampleRealTime = World.Clock.RealtimeSinceStartup;
    }

    // ---- client ----

    /// <summary>Client: asks the server to run a game-master action.</summary>
    public void RequestExecute(int requestId, int targetId, GameMasterAction action, long value, string reason, string message) =>
        SendCommand(CmdExecute, requestId, targetId, action, value, reason, message);

    [TargetRpc]
    public void TargetResponse(int requestId, bool success, string? key, GameMasterSnapshot snapshot) =>
        Response?.Invoke(requestId, success, key ?? "", snapshot);

    // ---- server ----

    /// <summary>A game-master request: it runs only once the right has been read again, else it is refused.</summary>
    [Command]
    public void CmdExecute(int requestId, int targetId, GameMasterAction action, long value, string? reason, string? message)
    {
        if (player == null) return;
        FirebaseGameAdmin.Run(player,
            () => ServerExecute(requestId, targetId, action, value, reason, message),
            () => Reply(requestId, false, DeniedKey, null));
    }

    /// <summary>Server: answers the request with the target's snapshot as it is now, or the empty snapshot without target.</summary>
    public void Reply(int requestId, bool success, string key, Player? target)
    {
        if (!ServerOnly.Check(this, nameof(Reply))) return;
        var snapshot = target != null ? GameMasterSnapshot.Read(target) : default;
        SendTarget(connectionToClient, TargetResponse, requestId, success, key, snapshot);
    }

    protected override void Update()
    {
        if (player == null || World is not { IsServer: true } world || !NetworkServer.For(world).active) return;
        var now = world.Clock.RealtimeSinceStartup;
        if (player.isGameMaster)
        {
            if (!wasGameMaster || now >= nextRefresh)
            {
                RefreshFigures(world, now);
                nextRefresh = now + FiguresRefreshSeconds;
            }
            wasGameMaster = true;
        }
        else if (wasGameMaster)
        {
            // shutdownPending keeps its last value: a lost right does not say a shutdown ended.
            tickRate = onlinePlayers = maxConnections = connections = 0;
            uptime = 0;
            serverUnixTime = 0;
            wasGameMaster = false;
        }
    }

    void RefreshFigures(World world, double now)
    {
        var server = NetworkServer.For(world);
        connections = server.connections.Count;
        maxConnections = NetworkManagerMMO.singleton?.maxConnections ?? server.maxConnections;
        onlinePlayers = Player.onlinePlayers.Count;
        uptime = (float)ServerUptimeSeconds;
        var elapsed = now - sampleRealTime;
        if (elapsed > 0) tickRate = (int)Math.Round((world.Clock.FrameCount - sampleFrame) / elapsed);
        sampleFrame = world.Clock.FrameCount;
        sampleRealTime = now;
        serverUnixTime = new DateTimeOffset(DateTime.SpecifyKind(world.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        shutdownPending = NetworkManagerMMO.ShutdownInProgress;
    }

    // A game master's requests can fail again and again; each failure stays in its audit row.
    [NotCloned] readonly RateLimitedLog failureLines = new();

    void LogFailure(Exception e) =>
        failureLines.Write(LogLevel.Error, e.GetType().Name, "[GameMaster] Request failed: " + e, World!.Clock.RealtimeSinceStartup);
}
