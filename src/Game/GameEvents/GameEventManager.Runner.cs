using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Store = Zav.Game.Database.Database;

namespace Zav.Game.GameEvents;

/// <summary>
/// The server's event runner: owns the definitions read at start and decides once a second which
/// events run, by their schedule or by a forced override; starting validates, announces and
/// places, stopping removes everything placed. One per server world, none on clients.
/// </summary>
public sealed partial class GameEventManager : Behaviour
{
    public const double EndingSoonSeconds = 3600;
    public const float NoticeSeconds = 6;
    public const string ObjectName = "GameEventManager (server only)";
    public const string FestivalId = "festival";

    static readonly WorldLocal<GameEventManager?> instance = new();

    GameEventDefinition[] definitions = [];
    readonly Dictionary<string, RunningEvent> running = new(StringComparer.Ordinal);
    /// <summary>Forced state per event id: true runs it whatever its schedule, false keeps it stopped.</summary>
    readonly Dictionary<string, bool> overrides = new(StringComparer.Ordinal);
    double nextTick;
    double nextPush;

    /// <summary>The current world's runner, or none.</summary>
    public static GameEventManager? Instance => World.CurrentOrNull is { } world ? instance.Get(world) : null;

    public static IReadOnlyList<GameEventDefinition> Definitions => Instance?.definitions ?? [];

    public static bool IsRunning(string? eventId) => eventId != null && Instance is { } runner && runner.running.ContainsKey(eventId);

    /// <summary>How many of the event's placed objects still exist; 0 when it is not running.</summary>
    public static int SpawnedCount(string? eventId) =>
        eventId != null && Instance is { } runner && runner.running.TryGetValue(eventId, out var run) ? run.AliveCount : 0;

    /// <summary>Server: replaces any runner by a new one with the definitions of the events folder.</summary>
    public static void Initialize(Store? database)
    {
        if (!NetworkServer.Current.active || database is not { IsReady: true })
            throw new InvalidOperationException("GameEventManager requires a ready server database");
        if (Instance is { } previous) EngineObject.Destroy(previous.SceneObject);
        var runner = new SceneObject(ObjectName).AddComponent<GameEventManager>();
        instance.Set(World.Current, runner);
        runner.definitions = LoadDefinitions();
        runner.StartQuestSide(database);
        Log.Info($"[GameEvents] {runner.definitions.Length} event tanımı yüklendi.");
    }

    public void ForceStart(string eventId) => SetOverride(eventId, true);

    public void ForceStop(string eventId) => SetOverride(eventId, false);

    public void ClearOverride(string eventId)
    {
        overrides.Remove(eventId);
        nextTick = 0;
    }

    void SetOverride(string eventId, bool run)
    {
        overrides[eventId] = run;
        nextTick = 0;
    }

    protected override void Update()
    {
        if (!NetworkServer.For(World!).active) return;
        var now = GameTime.UnscaledTime;
        if (now >= nextTick && ServerReady())
        {
            nextTick = now + 1;
            Tick(GameTime.UtcNow);
        }
        FlushWhenDue(now);
        if (now < nextPush) return;
        nextPush = now + 0.5;
        CheckGatePushes(now);
        SendPendingPushes();
    }

    static bool ServerReady() =>
        Store.singleton is { IsReady: true } && ServerTimeSync.singleton is null or { isTimeInitialized: true };

    void Tick(DateTime utcNow)
    {
        foreach (var definition in definitions)
        {
            if (definition == null || string.IsNullOrEmpty(definition.id)) continue;
            var wanted = overrides.TryGetValue(definition.id, out var forced) ? forced : definition.IsScheduledActive(utcNow);
            var isRunning = running.ContainsKey(definition.id);
            if (wanted && !isRunning) StartEvent(definition);
            else if (!wanted && isRunning) StopEvent(definition.id, announce: true);
        }
        RemindEnding(new DateTimeOffset(utcNow, TimeSpan.Zero).ToUnixTimeSeconds());
    }

    void RemindEnding(long nowUnix)
    {
        foreach (var run in running.Values)
        {
            if (run.remindedEnding) continue;
            var end = run.def.EndUnix();
            var left = end - nowUnix;
            if (end < 1 || left < 1 || left > EndingSoonSeconds) continue;
            run.remindedEnding = true;
            if (run.def.announce) Broadcast($"LOC:gevent_ending_soon|{Safe(EventTitle(run.def))}|{Math.Max(1, (left + 59) / 60)}");
        }
    }

    /// <summary>Validates and starts an event; a definition with errors is logged once and forced off.</summary>
    public bool StartEvent(GameEventDefinition definition)
    {
        var errors = new List<string>();
        GameEventValidation.Validate(definition, name => FindMap(name) != null, IsRegistered, errors, new List<string>());
        if (errors.Count > 0)
        {
            Log.Error("[GameEvents] '" + definition.displayName + "' başlatılmadı:\n- " + string.Join("\n- ", errors));
            overrides[definition.id] = false;
            return false;
        }
        var run = new RunningEvent(definition);
        var end = definition.EndUnix();
        // An event that starts with an hour or less left gets no ending-soon notice.
        run.remindedEnding = end > 0 && end - UnixNow() < EndingSoonSeconds + 1;
        running[definition.id] = run;
        run.spawning = StartRoutine(SpawnAll(run));
        Log.Info("[GameEvents] Başladı: " + definition.displayName + " (" + definition.id + ")");
        if (definition.announce) Broadcast("LOC:gevent_started|" + Safe(EventTitle(definition)));
        MarkAllOnlineForPush();
        return true;
    }

    /// <summary>Stops a running event and removes every object it placed that still exists.</summary>
    public void StopEvent(string eventId, bool announce)
    {
        if (!running.Remove(eventId, out var run)) return;
        StopRoutine(run.spawning);
        var removed = RemovePlaced(run);
        Log.Info($"[GameEvents] Bitti: {run.def.displayName}; {removed} nesne temizlendi.");
        if (announce && run.def.announce) Broadcast("LOC:gevent_ended|" + Safe(EventTitle(run.def)));
        MarkAllOnlineForPush();
    }

    int RemovePlaced(RunningEvent run)
    {
        var server = NetworkServer.For(World!);
        var removed = 0;
        foreach (var placed in run.spawned)
        {
            if (placed == null || placed.IsDestroyed) continue;
            if (server.active) server.Destroy(placed);
            else EngineObject.Destroy(placed);
            removed++;
        }
        run.spawned.Clear();
        return removed;
    }

    void CheckGatePushes(double now)
    {
        foreach (var run in running.Values)
        {
            if (run.gateRow == null) continue;
            var alive = GateAlive(run);
            if (alive != run.lastGateAlive)
            {
                run.lastGateAlive = alive;
                run.gateDirty = true;
            }
            if (!run.gateDirty || now < run.nextGatePush) continue;
            run.gateDirty = false;
            run.nextGatePush = now + 1;
            MarkAllOnlineForPush();
        }
    }

    protected override void OnDestroy()
    {
        Flush(evictOffline: false);
        foreach (var eventId in running.Keys.ToList()) StopEvent(eventId, announce: false);
        if (World is { } world && instance.Get(world) == this) instance.Set(world, null);
        base.OnDestroy();
    }

    long UnixNow() => new DateTimeOffset(World!.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>A notice for every captain: through the server's notice service when there is one, else ship by ship.</summary>
    public static void Broadcast(string text)
    {
        if (ServerMessageManager.singleton is { } notices)
        {
            notices.BroadcastGlobalMessage(text, NoticeSeconds);
            return;
        }
        foreach (var player in Player.onlinePlayers.Values.ToList())
            if (player != null && !player.IsDestroyed && player.connectionToClient != null) player.ShowGlobalNotification(text, NoticeSeconds);
    }

    /// <summary>An author's text made safe as a notice argument: "|" would split it.</summary>
    public static string Safe(string? text) => (text ?? "").Replace("|", "/");

    /// <summary>The event's name in notices; the shipped festival's is translated.</summary>
    public static string EventTitle(GameEventDefinition definition) => definition.id == FestivalId ? "LOC:festival_title" : definition.displayName;

    public static void Tag(SceneObject target, string eventId, string collectibleId)
    {
        var tag = target.AddComponent<GameEventTag>();
        tag.eventId = eventId ?? "";
        tag.collectibleId = collectibleId ?? "";
        target.GetComponent<Worlds.RewardChest>()?.MarkEventObject();
    }

    /// <summary>The event-quest side: its progress table and the captains' request and claim handlers.</summary>
    partial void StartQuestSide(Store database);

    /// <summary>The event-quest side: every online captain's quest list goes out at the next push.</summary>
    partial void MarkAllOnlineForPush();
}
