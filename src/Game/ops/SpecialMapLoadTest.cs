using System.Diagnostics;
using System.Reflection;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;

namespace Zav.Game.Ops;

/// <summary>
/// The special-map load test harness (development builds only): one server and up to 100
/// windowless clients log in as prepared fixtures, meet at a barrier, enter their special-map runs
/// together and sail in circles while the server measures. The static hooks are called by the
/// store, the network manager, the sign-in and the special map on every run; without an active
/// harness in the world they do nothing, except that a requested but inactive test keeps the server
/// from starting and the store from opening.
/// </summary>
public sealed partial class SpecialMapLoadTest : Behaviour
{
    public const string Tag = "[SpecialMapLoadTest] ";
    public const int ExitPassed = 0;
    public const int ExitFailed = 2;
    public const int ExitNotDevelopmentBuild = 89;
    public const string DevelopmentBuildRequiredText = "Special-map load testing requires a Development Build.";
    public const string RefusedStoreText = "Invalid load-test configuration: refusing database access";
    public const string NoDefinitionText = "No special-map definition on player classes";

    static readonly WorldLocal<SpecialMapLoadTest?> active = new();
    static readonly WorldLocal<bool> requested = new();

    public SpecialMapLoadTestOptions options = null!;
    NetworkManagerMMO? manager;
    SpecialMapDefinition? definition;
    readonly Process process = Process.GetCurrentProcess();
    SpecialMapLoadEventLog? events;
    SpecialMapLoadSampleFile? csv;
    bool finished;
    long errors;

    /// <summary>The process exit code once the run finished; none before.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The name of the build's development switch, as the game assembly's metadata carries it.</summary>
    public const string DevelopmentBuildMetadata = "ZavDevelopmentBuild";

    /// <summary>
    /// Whether the game was built with the development switch (the flag the telemetry reports): on in
    /// Debug builds and in optimised builds made with it, so a load test measures optimised code.
    /// </summary>
    public static bool DevelopmentBuild =>
        typeof(SpecialMapLoadTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Any(a => a.Key == DevelopmentBuildMetadata && a.Value == "true");

    public static SpecialMapLoadTest? Active => World.CurrentOrNull is { } world ? active.Get(world) : null;
    public static bool ServerMode => Active is { options.IsServer: true };
    public static bool ClientMode => Active is { options.IsServer: false };
    /// <summary>The server's test store file; none outside a load-test server.</summary>
    public static string? DatabasePath => ServerMode ? Active!.options.databasePath : null;

    /// <summary>The boot step marks a world whose command line asks for a load test.</summary>
    public static void MarkRequested(World world) => requested.Set(world, true);

    /// <summary>A load test was asked for in this world but none is active: no server, no store.</summary>
    public static bool Refuses(World world) => requested.Get(world) && active.Get(world) == null;

    /// <summary>
    /// Makes the harness on an object that survives scene loads, configures it and makes it the
    /// world's active one; to be called before the world scene (and its network manager) loads.
    /// </summary>
    public static SpecialMapLoadTest Activate(World world, SpecialMapLoadTestOptions options)
    {
        using var scope = world.Enter();
        var holder = new SceneObject("SpecialMapLoadTest");
        EngineObject.KeepOnSceneLoad(holder);
        var harness = holder.AddComponent<SpecialMapLoadTest>();
        harness.Configure(options);
        active.Set(world, harness);
        return harness;
    }

    void Configure(SpecialMapLoadTestOptions configured)
    {
        options = configured;
        events = new SpecialMapLoadEventLog(options.output);
        Log.AddListener(OnLog);
        launchedAt = sampleAt = lastFrameAt = Now;
        events.Write("configured", $"{options.role}: {options.profile}, expected={options.expected}");
    }

    // Any error, assertion or exception logged by this process fails its result.
    void OnLog(Engine.Logging.LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Interlocked.Increment(ref errors);
    }

    double Now => World!.Clock.RealtimeSinceStartup;

    /// <summary>The client hash a fixture's login sends: PBKDF2 of the run password over the salt and the account.</summary>
    public static string PasswordHash(string salt, int number) =>
        Active is { } test ? Utils.PBKDF2Hash(test.options.password, salt + test.options.Account(number)) : "";

    /// <summary>Client: the sign-in is about to hash the typed password; records whether it is the run's (never the password).</summary>
    public static void AuditClientLogin(string account, string typedPassword)
    {
        if (!ClientMode) return;
        var test = Active!;
        test.events?.Write("auth", $"account={account}, configuredPassword={string.Equals(typedPassword, test.options.password, StringComparison.Ordinal)}");
    }

    /// <summary>Server: a password login arrived; records whether the account exists and the hash matches.</summary>
    public static void AuditServerLogin(string? account, string? clientHash)
    {
        if (!ServerMode || Database.Database.singleton?.connection is not { } db) return;
        var stored = db.QueryScalars<string>("SELECT password FROM accounts WHERE name=?", account ?? "").FirstOrDefault();
        var matches = stored != null && clientHash != null && Server.Auth.PasswordStore.Matches(stored, clientHash);
        Active!.events?.Write("auth", $"account={LogText.SingleLine(account ?? "")}, exists={stored != null}, passwordMatches={matches}");
    }

    /// <summary>Client: the server refused the sign-in or a request; the run ends as failed.</summary>
    public static void LoginFailed(string text)
    {
        if (ClientMode) Active!.Finish(false, "login_failed: " + text);
    }

    /// <summary>Server: a captain asked to enter his special map; a fixture's first request time is kept.</summary>
    public static void EntryRequested(Player player)
    {
        if (ServerMode && Active!.progress is { } progress && Active.IsFixture(player) && player.connectionToClient is { } connection)
            progress.RecordRequest(connection.connectionId, Active.NetworkNow);
    }

    /// <summary>The wave index a run starts from: 9 for a fixture under the peak profile on the server, else 0.</summary>
    public static int FirstWaveIndex(Player player) => ServerMode && Active!.options.Peak && Active.IsFixture(player) ? 9 : 0;

    /// <summary>Server, at each character load: a fixture is made unsinkable, so its run lasts the whole measurement.</summary>
    public static void PreparePlayer(Player player)
    {
        if (!ServerMode || !Active!.IsFixture(player) || player.health is not Health health) return;
        health.baseHealth = new LinearInt(100_000_000, 0);
        health.current = health.max;
    }

    bool IsFixture(Player player) => options.IsFixture(player.account);

    protected override void OnApplicationQuit()
    {
        if (events != null && !finished) Finish(false, "process_stopped", quitting: true);
    }

    protected override void OnDestroy()
    {
        Log.RemoveListener(OnLog);
        CloseWriters();
        if (World is { } world && active.Get(world) == this) active.Set(world, null);
    }

    void CloseWriters()
    {
        events?.Dispose();
        events = null;
        csv?.Dispose();
        csv = null;
    }
}
