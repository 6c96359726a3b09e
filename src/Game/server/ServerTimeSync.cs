/*
 * Keeps one world's server time as whole Unix seconds. Awake removes a newcomer when the world
 * already has a holder; Start claims the role and begins syncing, at once if the server is active,
 * otherwise through a routine that polls for it. The first reading marks the time as ready, and a
 * timer then overwrites serverTimeUnix each second. The getters only return or format that stored
 * value, so they can lag the clock by about a second.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;

namespace Zav.Game.Server;

/// <summary>
/// The server's wall clock: the machine's clock (through the world's clock, so tests set the date)
/// as whole Unix seconds, refreshed every second. The start-up, auctions, the fleet tax and NPC
/// spawning wait for it or read it.
/// </summary>
public sealed class ServerTimeSync : Behaviour
{
    static readonly WorldLocal<ServerTimeSync?> instance = new();

    /// <summary>
    /// Null until the server is active, because the role is claimed from Start or the waiting
    /// routine, not in Awake.
    /// </summary>
    public static ServerTimeSync? singleton => instance.Value;

    public string info = "Using Windows NTP-synchronized time";
    /// <summary>
    /// Stays 0 until the first reading, so check IsTimeReady before relying on it; 0 would read as
    /// the start of 1970.
    /// </summary>
    public long serverTimeUnix;
    public bool isTimeInitialized;

    protected override void Awake()
    {
        if (instance.Get(World!) == null)
        {
            Log.Info("[ServerTimeSync] Created; waiting for the server to start.");
            return;
        }
        Log.Info("[ServerTimeSync] Duplicate instance - destroying");
        EngineObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the slot, so destroying a duplicate leaves the registered
        // instance in place.
        if (instance.Get(World!) == this) instance.Set(World!, null);
    }

    protected override void Start()
    {
        if (NetworkManagerMMO.IsServerActive)
        {
            TakeSingletonRole();
            Log.Info("[ServerTimeSync] ✅ Singleton created - server started");
            InitializeTimeSync();
            return;
        }
        Log.Info("[ServerTimeSync] ⚠️ Not a server yet - waiting for server to start...");
        StartRoutine(WaitForServerStart());
    }

    IEnumerator WaitForServerStart()
    {
        while (!NetworkManagerMMO.IsServerActive) yield return Wait.Seconds(0.5);
        TakeSingletonRole();
        Log.Info("[ServerTimeSync] ✅ Server started - initializing time sync");
        InitializeTimeSync();
    }

    void TakeSingletonRole()
    {
        // The first claimant keeps the role; a later call changes nothing.
        if (instance.Get(World!) != null) return;
        instance.Set(World!, this);
        EngineObject.KeepOnSceneLoad(SceneObject);
    }

    public void InitializeTimeSync()
    {
        Log.Info("[ServerTimeSync] ⏰ Starting time sync using Windows NTP-synchronized system time");
        // The refresh timer starts only after a successful first reading; on failure the time
        // stays unready.
        if (TryInitializeFromSystemTime()) StartTimer(UpdateFromSystemTime, 1, 1);
        else Log.Error("[ServerTimeSync] ❌ System time initialization failed!");
    }

    public bool TryInitializeFromSystemTime()
    {
        try
        {
            var now = new DateTimeOffset(World!.Clock.UtcNow).ToLocalTime();
            // The local conversion affects only the log text: 00:01:30.9 UTC on 1 January 1970
            // gives 90 in any zone.
            serverTimeUnix = now.ToUnixTimeSeconds();
            // Set after the seconds are stored, so a ready flag implies a real reading.
            isTimeInitialized = true;
            Log.Info($"[ServerTimeSync] ✅ System time initialized: {now:yyyy-MM-dd HH:mm:ss zzz}");
            Log.Info($"[ServerTimeSync] ✅ Unix timestamp: {serverTimeUnix}");
            Log.Info($"[ServerTimeSync] ✅ Local time: {now.LocalDateTime:yyyy-MM-dd HH:mm:ss}");
            Log.Info("[ServerTimeSync] ✅ Using Windows system time!");
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[ServerTimeSync] ❌ System time initialization failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Takes a single reading without starting the timer; a failure shows only in the log and the
    /// flag.
    /// </summary>
    public void InitializeFromSystemTime() => TryInitializeFromSystemTime();

    public void UpdateFromSystemTime() => serverTimeUnix = new DateTimeOffset(World!.Clock.UtcNow).ToUnixTimeSeconds();

    public long GetServerTime() => serverTimeUnix;

    public bool IsTimeReady() => isTimeInitialized;

    /// <summary>The same instant in the machine's local time zone.</summary>
    public DateTime GetServerDateTime() => DateTimeOffset.FromUnixTimeSeconds(serverTimeUnix).LocalDateTime;

    /// <summary>
    /// The invariant culture keeps the Gregorian calendar and colon separators whatever the
    /// machine's regional settings.
    /// </summary>
    public string GetCurrentTimeString() => GetServerDateTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
