/*
 * Holds everything one telemetry window reports, as plain public fields that BuildSnapshot fills
 * and WriteSnapshot serializes to JSON. A field that BuildSnapshot does not set goes out with the
 * initial value given here, which is how the fixed version numbers reach the file. Field names
 * become the JSON keys and declaration order their order, so renaming or moving one changes the
 * file's format.
 */
namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>The file's record; operators read its keys in this order.</summary>
    public sealed class Snapshot
    {
        public string utc = "";
        public string buildVersion = "";
        public int schemaVersion = 3;
        public int processId;
        public int visualSuppressionVersion = 1;
        public int timingSamplingVersion = 1;
        public int detailTimingSampleStride = DetailSampleStride;
        public int dedicatedClientCallbackPruningVersion;
        public int dedicatedAnimationSuppressionVersion;
        public int disabledAnimationLoopSystems;
        public int aggroTerrainFilterVersion;
        public int unobservedMovementGateVersion = 1;
        public int changedTowerPersistenceVersion = 1;
        public int serverUpdateSchedulerVersion;
        public int npcPreparedSpeedVersion = 1;
        public int auctionWinnerBatchVersion = 1;
        public int mapTriggerContactFilterVersion;
        public int filteredPlayerMapTriggers;
        public int npcGroundContactFilterVersion;
        public int npcGroundCandidates;
        public int npcIgnoredGroundPairs;
        public int skillHealthBonusCacheVersion;
        public int npcRouteHotPathVersion = 1;
        public int npcRouteTickRate;
        /// <summary>
        /// Running totals copied from the island manager, 0 when there is none; the window reset
        /// does not touch them.
        /// </summary>
        public long periodicTowerSaveChecks;
        public long periodicTowerWrites;
        public long periodicTowerUnchanged;
        /// <summary>
        /// Declared as object, so the serializer writes whatever the runtime type holds; the
        /// initial empty object would appear as {}.
        /// </summary>
        public object aggroContacts = new();
        public object cpuProfile = new();
        public object callSites = new();
        public ServerPhaseCpuMeter.Report phaseCpu = new();
        public object joinDiagnostics = new();
        public object routeJobs = new();
        public bool detailTimingEnabled;
        public bool npcSpeedModifierCacheEnabled;
        public string buildGuid = "";
        public string assemblyMvid = "";
        public string engineVersion = "";
        public string processStartedUtc = "";
        public string telemetryStartedUtc = "";
        public bool headless;
        public bool dedicatedBuild;
        public bool developmentBuild;
        /// <summary>
        /// The clock's real-time seconds since start at the moment of writing.
        /// </summary>
        public double engineUptimeSeconds;
        /// <summary>
        /// This and the configured tick rate both come from the network manager's send rate, 0
        /// without a manager; only actualServerTickRate comes from the server's statistics.
        /// </summary>
        public int targetFrameRate;
        public int configuredServerTickRate;
        public int actualServerTickRate;
        public double fixedDeltaTime;
        public bool autoSyncTransforms;
        public string interestManagement = "none";
        public int interestVisRange = -1;
        public double interestRebuildInterval = -1;
        public double networkEarlyUpdateEmaMs;
        public double networkLateUpdateEmaMs;
        public double fullUpdateEmaMs;
        public int headlessSuppressedVisualInstances;
        public HeadlessVisuals.CountRow[] headlessVisuals = [];
        /// <summary>
        /// The real length of the window, at least WindowSeconds because it closes on the first
        /// frame past that limit; the per-second figures divide by it.
        /// </summary>
        public double windowSeconds;
        public double frameP50Ms;
        public double frameP95Ms;
        public double frameP99Ms;
        public double frameMaxMs;
        public double framesPerSecond;
        public double managedMiB;
        public double transportSentBytesPerSecond;
        public double transportReceivedBytesPerSecond;
        /// <summary>
        /// -1 means no bytes counter or no frames read, which tells it apart from a true 0;
        /// allocatedBytesCounterAvailable is derived from the same value.
        /// </summary>
        public double allocatedBytesPerFrame = -1;
        public bool allocatedBytesCounterAvailable;
        public string[] unavailableProfilerCounters = [];
        public int playerCount;
        public int connectionCount;
        public int networkSpawned;
        /// <summary>
        /// Collections during this window only, as the difference from the counts taken at its
        /// start.
        /// </summary>
        public int gcGen0;
        public int gcGen1;
        public int gcGen2;
        public string npcMovementMode = "navmesh-agent";
        public int npcRouteFollowers;
        /// <summary>
        /// Errors logged since the observer awoke; unlike the window figures it is never set back
        /// to 0.
        /// </summary>
        public long errorCount;
        public TimedRow[] markers = [];
        public TimedRow[] phases = [];
    }
}
