using System.Globalization;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model.Settings;

namespace Zav.Game.Server;

/// <summary>
/// The game's network manager, one per world in the server and the client program alike. On the
/// server it starts behind the start-up gate: the store opens, the clock becomes ready and the
/// world systems start before any client gets its character list.
/// </summary>
public sealed partial class NetworkManagerMMO : NetworkManager
{
    public const string ServerTickOption = "-zav-server-tick=";
    public const string RankRefreshVariable = "ZAV_RANK_REFRESH_SECONDS";

    /// <summary>The networking layer's manager of the current world, when it is the game's.</summary>
    public static new NetworkManagerMMO? singleton => NetworkManager.singleton as NetworkManagerMMO;

    /// <summary>Server: signed-in connections that have not entered the world, with their account.</summary>
    public readonly Dictionary<NetworkConnectionToClient, string> lobby = new();

    public NetworkState state = NetworkState.Offline;
    public float combatLogoutDelay = 5;
    public float uncleanDisconnectLingerSeconds = 60;
    public int characterLimit = 1;
    public float saveInterval = 60;
    public float shutdownDelaySeconds = 5;

    public event Action? onStartServer;
    public event Action? onStopServer;
    /// <summary>Raised when a client's character list was sent.</summary>
    public event Action<NetworkConnectionToClient>? onServerConnect;

    public Routine? rankingRefresh;
    public Routine? serverInitialization;
    Routine? savePlayersTimer;

    public bool serverSystemsReady;
    /// <summary>Why the start failed, with its details, for the log; none while healthy.</summary>
    public string? serverStartupFailure;
    string? startupFailureForClients;
    public bool shutdownInProgress;
    public bool shutdownSaveCompleted;
    public bool serverStopping;

    /// <summary>Game-master audit entry the delayed shutdown's final save completes; 0 for none.</summary>
    public static long ShutdownAuditId
    {
        get => shutdownAuditId.Value;
        set => shutdownAuditId.Value = value;
    }

    static readonly WorldLocal<long> shutdownAuditId = new();

    /// <summary>Whether the current world's server role is running.</summary>
    public static bool IsServerActive => World.CurrentOrNull is { } world && NetworkServer.For(world).active;

    /// <summary>
    /// The failure as clients and the authenticator may show it: the fixed text of the failed stage,
    /// without the error's details (paths, exception texts), which go only to the log.
    /// </summary>
    public string? ServerStartupFailure => startupFailureForClients;

    void RecordStartupFailure(string forClients, string? forLog = null)
    {
        startupFailureForClients = forClients;
        serverStartupFailure = forLog ?? forClients;
    }

    protected override void Awake()
    {
        if (ClientSettings.IsHeadless) ApplyServerTickOverride(CommandLine.Args);
        base.Awake();
        ClientSettings.ApplyFramePacing();
        playerClasses = FindPlayerClasses();
        Ops.SpecialMapLoadTest.ConfigureManager(this);
    }

    protected override void Update()
    {
        if (state != NetworkState.World && Client.localPlayer != null) state = NetworkState.World;
    }

    public static void LogServerStartup(string stage) => Log.Info("[ServerStartup] " + stage);

    /// <summary>The first "-zav-server-tick=" argument whose value is a whole number from 10 to 60.</summary>
    public static bool TryParseServerTick(IReadOnlyList<string>? args, out int hz)
    {
        hz = 0;
        if (args == null) return false;
        foreach (var arg in args)
        {
            if (string.IsNullOrEmpty(arg) || !arg.StartsWith(ServerTickOption, StringComparison.Ordinal)) continue;
            if (!int.TryParse(arg.AsSpan(ServerTickOption.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) continue;
            if (value is < 10 or > 60) continue;
            hz = value;
            return true;
        }
        return false;
    }

    /// <summary>Sets the server's tick rate and the idle mask from the tick option; without one nothing changes.</summary>
    public void ApplyServerTickOverride(IReadOnlyList<string>? args)
    {
        if (!TryParseServerTick(args, out var hz)) return;
        sendRate = hz;
        var settings = ServerTickSettings.Of(World!);
        settings.IdleTickMask = hz >= 50 ? 7u : hz < 25 ? 1u : 3u;
        Log.Info($"[Server] Tick rate override: {hz} Hz (-zav-server-tick); idle NPC refresh mask {settings.IdleTickMask}.");
    }

    /// <summary>Period of the ranking refresh: the variable when it is a number of at least 60, else 600 seconds.</summary>
    public static float RankingRefreshSeconds
    {
        get
        {
            var text = Settings.Env(RankRefreshVariable);
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 60
                ? (float)seconds
                : 600f;
        }
    }

    /// <summary>Delay of the first periodic rebuild, so it does not follow the start-up rebuild at once.</summary>
    public static float RankingRefreshShiftSeconds => RankingRefreshSeconds * 0.5f + 15f;
}
