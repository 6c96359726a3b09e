using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>
/// Restarts or stops the server on an operator's request, without a console: a JSON request file
/// dropped into the control directory starts a countdown every captain sees once a second; the
/// last seconds freeze the world (ships stop, player commands are dropped), and at zero the
/// delayed shutdown's final save and quit run. Progress and outcome are written back as a status
/// file beside it, for the supervisor that restarts the process once it has exited.
/// </summary>
public sealed class ServerRestartCountdown : Behaviour
{
    public const int MinSeconds = 10;
    public const int MaxSeconds = 600;
    public const int FreezeSeconds = 5;
    public const string RequestFile = "shutdown.request";
    public const string StatusFile = "shutdown.status";
    public const string ControlDirVariable = "ZAV_CONTROL_DIR";
    public const float AnnouncementSeconds = 1.6f;
    const string AnnouncementPrefix = "LOCB:LOCC:#FF2020:LOC:";

    /// <summary>An operator's request, as read from "shutdown.request".</summary>
    public sealed class Request
    {
        [JsonPropertyName("id")] public string? id { get; set; }
        [JsonPropertyName("action")] public string? action { get; set; }
        [JsonPropertyName("seconds")] public int seconds { get; set; }
    }

    /// <summary>Progress or outcome, as written to "shutdown.status", in this field order.</summary>
    public sealed class Status
    {
        [JsonPropertyName("id")] public string id { get; set; } = "";
        [JsonPropertyName("action")] public string action { get; set; } = "";
        [JsonPropertyName("phase")] public string phase { get; set; } = "";
        [JsonPropertyName("remaining")] public int remaining { get; set; }
        [JsonPropertyName("message")] public string message { get; set; } = "";
        [JsonPropertyName("utc")] public string utc { get; set; } = "";
    }

    static readonly WorldLocal<ServerRestartCountdown?> instance = new();
    static readonly WorldLocal<bool> frozen = new();
    static readonly WorldLocal<int> dropped = new();

    /// <summary>The component that last began listening.</summary>
    public static ServerRestartCountdown? singleton => instance.Value;

    /// <summary>True during the last seconds of a countdown: entities stand still and commands are dropped.</summary>
    public static bool WorldFrozen => frozen.Value;

    /// <summary>Component commands dropped since the world last froze.</summary>
    public static int droppedCommands => dropped.Value;

    public static bool CountdownActive => singleton is { countdown.IsRunning: true };

    public string? controlDir;
    Routine? poller;
    Routine? countdown;
    Request? active;

    /// <summary>Listening for requests.</summary>
    public bool IsRunning => poller is { IsRunning: true };

    NetworkServer Server => NetworkServer.For(World!);

    /// <summary>$ZAV_CONTROL_DIR when set, else the folder "control" beside the data folder.</summary>
    public static string ResolveControlDirectory()
    {
        var configured = Settings.Env(ControlDirVariable);
        if (!string.IsNullOrWhiteSpace(configured)) return configured;
        var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(World.Current.DataPath));
        return Path.Combine(Path.GetDirectoryName(data) ?? data, "control");
    }

    // ---- listening ----

    /// <summary>Starts listening; a request left from before the start is removed, never executed.</summary>
    public void Begin()
    {
        instance.Value = this;
        controlDir = ResolveControlDirectory();
        PrepareControlDirectory(controlDir);
        NetworkManagerMMO.ServerFinalSaveFinished -= OnFinalSaveFinished;
        NetworkManagerMMO.ServerFinalSaveFinished += OnFinalSaveFinished;
        StopRoutine(poller);
        poller = StartRoutine(PollRequests());
        Log.Info("[ServerRestart] Listening for shutdown requests in " + controlDir);
    }

    static void PrepareControlDirectory(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var request = Path.Combine(directory, RequestFile);
            if (!File.Exists(request)) return;
            File.Delete(request);
            Log.Warning("[ServerRestart] Stale shutdown request removed on start.");
        }
        catch (Exception e)
        {
            Log.Error("[ServerRestart] Control directory unavailable (" + directory + "): " + e.Message);
        }
    }

    /// <summary>Stops listening and any countdown and unfreezes the world; the last status stays as written.</summary>
    public void Stop()
    {
        NetworkManagerMMO.ServerFinalSaveFinished -= OnFinalSaveFinished;
        StopRoutine(poller);
        StopRoutine(countdown);
        poller = null;
        countdown = null;
        SetWorldFrozen(false);
    }

    protected override void OnDestroy()
    {
        if (World == null) return;
        Stop();
        if (instance.Get(World) == this) instance.Set(World, null);
    }

    // A request written while a countdown runs stays in place until it has ended.
    IEnumerator PollRequests()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1);
            if (Server.active && countdown is not { IsRunning: true } && controlDir != null) ReadRequestFile(controlDir);
        }
    }

    void ReadRequestFile(string directory)
    {
        var path = Path.Combine(directory, RequestFile);
        if (!File.Exists(path)) return;
        Request? request;
        try
        {
            var text = File.ReadAllText(path);
            File.Delete(path);
            request = string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<Request>(text);
        }
        catch (Exception e)
        {
            Reject(null, "unreadable request: " + e.Message);
            return;
        }
        if (request == null) Reject(null, "empty request");
        else TryStart(request);
    }

    // ---- starting ----

    /// <summary>Starts a countdown from inside the server process; without an id the current UTC time names the request.</summary>
    public bool TryStart(string action, int seconds, string? id = null) => TryStart(new Request
    {
        action = action,
        seconds = seconds,
        id = id ?? World!.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture),
    });

    /// <summary>Checks the request and starts its countdown; false (with a "rejected" status) when it is refused.</summary>
    public bool TryStart(Request request)
    {
        request.action = (request.action ?? "").Trim().ToLowerInvariant();
        var rejection = RejectionOf(request);
        if (rejection != null)
        {
            Reject(request, rejection);
            return false;
        }
        active = request;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ServerRestart] {0} countdown started: {1}s (id {2}).",
            request.action, request.seconds, LogText.SingleLine(request.id ?? "")));
        countdown = StartRoutine(Countdown(request));
        return true;
    }

    string? RejectionOf(Request request)
    {
        if (!Server.active) return "server not active";
        if (request.action is not ("restart" or "stop")) return "unknown action";
        if (request.seconds is < MinSeconds or > MaxSeconds) return string.Format(CultureInfo.InvariantCulture, "seconds must be {0}-{1}", MinSeconds, MaxSeconds);
        if (countdown is { IsRunning: true }) return "countdown already running";
        if (NetworkManagerMMO.ShutdownInProgress) return "shutdown already in progress";
        return null;
    }

    void Reject(Request? request, string reason)
    {
        Log.Warning("[ServerRestart] Request rejected: " + LogText.SingleLine(reason));
        WriteStatus(request, "rejected", 0, reason);
    }

    // ---- the countdown ----

    IEnumerator Countdown(Request request)
    {
        var key = request.action == "restart" ? "server_restart_countdown" : "server_stop_countdown";
        for (var remaining = request.seconds; remaining > 0; remaining--)
        {
            if (remaining <= FreezeSeconds && !WorldFrozen) SetWorldFrozen(true);
            Announce(key, remaining);
            WriteStatus(request, WorldFrozen ? "frozen" : "countdown", remaining, "");
            yield return Wait.RealSeconds(1);
        }
        WriteStatus(request, "saving", 0, "");
        Log.Info("[ServerRestart] Countdown finished; final save and shutdown.");
        // No game-master audit entry belongs to an operator's shutdown.
        NetworkManagerMMO.ShutdownAuditId = 0;
        NetworkManagerMMO.Quit(countdownCompleted: true);
        countdown = null;
    }

    /// <summary>The bold red notice of the seconds left, in each captain's language.</summary>
    static void Announce(string key, int remaining) =>
        ServerMessageManager.singleton?.BroadcastGlobalMessage(
            AnnouncementPrefix + key + "|" + remaining.ToString(CultureInfo.InvariantCulture), AnnouncementSeconds);

    /// <summary>The outcome of the delayed shutdown this countdown ended in; another shutdown's is not ours.</summary>
    public void OnFinalSaveFinished(bool success, string detail)
    {
        if (active == null) return;
        if (success)
        {
            WriteStatus(active, "saved", 0, detail);
            Log.Info("[ServerRestart] Final save committed; process will exit. " + detail);
            return;
        }
        SetWorldFrozen(false);
        WriteStatus(active, "failed", 0, detail);
        Log.Error("[ServerRestart] Final save failed; shutdown cancelled and world unfrozen. " + detail);
        active = null;
    }

    // ---- freezing ----

    /// <summary>
    /// Freezes the world (every mover stopped, component commands dropped, the host's own as well
    /// as a remote client's) or unfreezes it.
    /// </summary>
    public static void SetWorldFrozen(bool frozenNow)
    {
        if (frozen.Value == frozenNow) return;
        var server = NetworkServer.Current;
        frozen.Value = frozenNow;
        if (!frozenNow)
        {
            server.CommandGate = null;
            Log.Info($"[ServerRestart] World unfrozen ({dropped.Value} commands were dropped).");
            return;
        }
        dropped.Value = 0;
        server.CommandGate = DropWhileFrozen;
        Log.Info($"[ServerRestart] World frozen: {StopEveryMover(server)} entities stopped, player commands are dropped.");
    }

    static int StopEveryMover(NetworkServer server)
    {
        var stopped = 0;
        foreach (var identity in server.spawned.Values.ToList())
        {
            if (identity == null || identity.IsDestroyed || identity.GetComponent<Entity>()?.movement is not { } movement) continue;
            try
            {
                movement.Reset();
                movement.SetSpeed(0);
                stopped++;
            }
            catch (Exception e)
            {
                Log.Warning("[ServerRestart] Could not stop " + identity.SceneObject.Name + ": " + e.Message);
            }
        }
        return stopped;
    }

    // Only component commands come through here; sign-in and lobby messages have their own handlers.
    static bool DropWhileFrozen(NetworkConnectionToClient sender)
    {
        if (!frozen.Value) return true;
        dropped.Value++;
        return false;
    }

    // ---- status ----

    /// <summary>Writes the status beside a temporary file and moves it into place, so a reader never sees half of one.</summary>
    void WriteStatus(Request? request, string phase, int remaining, string message)
    {
        if (controlDir == null) return;
        try
        {
            var status = new Status
            {
                id = request?.id ?? "",
                action = request?.action ?? "",
                phase = phase,
                remaining = remaining,
                message = message ?? "",
                utc = DateTime.SpecifyKind(World!.Clock.UtcNow, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
            };
            var path = Path.Combine(controlDir, StatusFile);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(status));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Warning("[ServerRestart] Status could not be written: " + e.Message);
        }
    }
}
