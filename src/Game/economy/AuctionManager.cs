using System.Collections;
using System.Globalization;
using Zav.Engine.Config;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Ops;

namespace Zav.Game.Economy;

/// <summary>
/// The server's auction house: always one round of entries that end together. Captains bid gold
/// (taken at once and never given back); at the round's end each entry goes to its highest
/// bidder, the first on equal bids, and the next round is seeded from the offer list at once.
/// The running round and its bids live in the store, so a restart resumes the round, or settles
/// it when it ended while the server was down.
/// </summary>
public sealed partial class AuctionManager : Behaviour
{
    const string Tag = "[AuctionManager] ";
    /// <summary>Overrides the round length in minutes (1 or more), for tests and trial servers.</summary>
    public const string DurationVariable = "ZAV_AUCTION_ROUND_MINUTES";
    public const double StartupCheckSeconds = 0.5;
    /// <summary>Shared by the waits for the clock and for the store.</summary>
    public const double StartupBudgetSeconds = 30;
    public const float NoticeSeconds = 5;
    const string LogTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>One accepted bid, in the order accepted.</summary>
    public readonly record struct BidInfo(string playerName, long amount, long timestamp);

    static readonly WorldLocal<AuctionManager?> registered = new();

    /// <summary>The current world's auction house, or none (a client, or before the server scene).</summary>
    public static AuctionManager? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    public int auctionDurationMinutes = 60;
    public long minimumBid = 1000;
    public List<ScriptableItemAndAmount> defaultAuctionItems = new();

    /// <summary>The running round's entries in creation order.</summary>
    public readonly List<AuctionItem> activeAuctions = new();
    /// <summary>Every accepted bid of the running round per entry; an entry's list goes when it is settled.</summary>
    public readonly Dictionary<int, List<BidInfo>> auctionBids = new();
    public long serverTimeUnix;
    public long nextAuctionEndTime;
    public int nextAuctionId = 1;
    /// <summary>The saved round could not be read: for the rest of the process no round-table row is written.</summary>
    public bool auctionStateFault;

    Routine? roundClock;

    /// <summary>The round clock runs (restored or seeded); bids can find entries.</summary>
    public bool IsRunning => roundClock is { IsRunning: true };

    long RoundSeconds => auctionDurationMinutes * 60L;

    static bool ServerActive => World.CurrentOrNull is { IsServer: true } world && NetworkServer.For(world).active;

    static Database.Database? ReadyStore =>
        Database.Database.singleton is { IsReady: true, connection: not null } store ? store : null;

    protected override void Awake()
    {
        base.Awake();
        var world = World!;
        if (registered.Get(world) != null)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        registered.Set(world, this);
        EngineObject.KeepOnSceneLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World is { } world && registered.Get(world) == this) registered.Set(world, null);
    }

    protected override void Start()
    {
        base.Start();
        if (!ServerOnly.Check(this, nameof(Start))) return;
        StartRoutine(WaitForTimeSyncAndInitialize());
    }

    /// <summary>Takes the shipped settings ("Settings/AuctionSettings"); without them the defaults stand.</summary>
    public void LoadSettingsFromContent()
    {
        if (GameContent.Load<AuctionSettings>(AuctionSettings.ResourcePath) is not { } settings) return;
        auctionDurationMinutes = settings.auctionDurationMinutes;
        minimumBid = settings.minimumBid;
        defaultAuctionItems = settings.defaultAuctionItems.ToList();
    }

    // ---- start-up ----

    IEnumerator WaitForTimeSyncAndInitialize()
    {
        while (!ServerActive) yield return Wait.Seconds(StartupCheckSeconds);
        Log.Info(Tag + "Başlatılıyor; DB ve ServerTimeSync hazır olana kadar bekleniyor.");
        var deadline = World!.Clock.Time + StartupBudgetSeconds;
        while (ServerTimeSync.singleton is not { isTimeInitialized: true })
        {
            if (!ServerActive) yield break;
            if (World!.Clock.Time >= deadline)
            {
                Log.Error(Tag + "ServerTimeSync 30 saniyede hazır olmadı; ihale sistemi başlatılmadı.");
                yield break;
            }
            yield return Wait.Seconds(StartupCheckSeconds);
        }
        while (ReadyStore == null)
        {
            if (!ServerActive) yield break;
            if (World!.Clock.Time >= deadline)
            {
                Log.Error(Tag + "DB 30 saniyede hazır olmadı; ihale sistemi başlatılmadı.");
                yield break;
            }
            yield return Wait.Seconds(StartupCheckSeconds);
        }
        Initialize();
    }

    void Initialize()
    {
        Log.Info(Tag + "✅ ServerTimeSync ready - initializing auction system...");
        var minutes = Settings.EnvInt(DurationVariable, 0);
        if (minutes >= 1) auctionDurationMinutes = minutes;
        RefreshClock();
        nextAuctionEndTime = serverTimeUnix + RoundSeconds;
        Log.Info(Tag + "Current time: " + LocalText(serverTimeUnix));
        Log.Info(Tag + "Next auction ends at: " + LocalText(nextAuctionEndTime));
        if (!TryRestorePersistedRound())
        {
            SeedNewAuctions();
            PersistRound();
        }
        roundClock = StartTimer(CheckAuctionEnd, 1, 1);
        Log.Info(Tag + "Aktif edildi; ihale takvimi, başlangıç lotları ve kontrol döngüsü hazır.");
    }

    // ---- the round clock ----

    /// <summary>Every second: at the round's end the round is settled, the next one seeded and saved.</summary>
    void CheckAuctionEnd()
    {
        if (!ServerActive) return;
        RefreshClock();
        if (serverTimeUnix < nextAuctionEndTime) return;
        Log.Info(Tag + "Auction round ended, finalizing...");
        bool finalized;
        using (ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.AuctionFinalize)) finalized = FinalizeAuctions();
        if (!finalized) return;
        StartNextRound();
        Log.Info(Tag + "New round started. Next end: " + LocalText(nextAuctionEndTime));
    }

    void StartNextRound()
    {
        nextAuctionEndTime = serverTimeUnix + RoundSeconds;
        SeedNewAuctions();
        PersistRound();
    }

    void RefreshClock()
    {
        if (ServerTimeSync.singleton is { } clock) serverTimeUnix = clock.serverTimeUnix;
    }

    /// <summary>The entries of the running round, copied.</summary>
    public AuctionItem[] GetActiveAuctions() => activeAuctions.ToArray();

    /// <summary>The server clock's Unix seconds, or the last value read when there is no clock.</summary>
    public long GetServerTime() => ServerTimeSync.singleton?.serverTimeUnix ?? serverTimeUnix;

    static string LocalText(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).LocalDateTime.ToString(LogTimeFormat, CultureInfo.InvariantCulture);
}
