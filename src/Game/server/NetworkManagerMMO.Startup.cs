/*
 * Brings the server role from started to ready for players. OnStartServer first clears the state
 * of an earlier run, then opens the store, registers the lobby handlers and starts a routine that
 * waits for the clock. Once the clock is ready, the routine starts the ranking, the save timer and
 * the world services. Failures are not thrown to the caller: they are recorded in
 * serverStartupFailure, and serverSystemsReady turns true only after the last service has begun.
 */
using System.Collections;
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>The server's start: the store, the clock, the world systems, then the ready flag.</summary>
public sealed partial class NetworkManagerMMO
{
    /// <summary>
    /// Half a second is exact in binary, so the running sum has no rounding error and the
    /// whole-number test in the wait loop can rely on it.
    /// </summary>
    const double TimeSyncWaitStep = 0.5;
    const double TimeSyncTimeoutSeconds = 30;

    /// <summary>The server role started: run the start-up gate.</summary>
    public override void OnStartServer()
    {
        shutdownInProgress = false;
        // Left true from an earlier stop, this would make ServerSaveAllForStop skip the final save
        // of the new run.
        shutdownSaveCompleted = false;
        ShutdownAuditId = 0;
        serverStopping = false;
        lingeringSessions.Clear();
        lobby.Clear();
        serverSystemsReady = false;
        // Cleared before OpenStore, which may set it again; the initialization routine takes a
        // non-null value as the reason to stop.
        serverStartupFailure = null;
        startupFailureForClients = null;
        ServerKillBoard.ResetServer();
        Ops.PlayerGameMasterTool.ResetServerMetrics();
        LogServerStartup("Başlatılıyor; login kapısı DB hazır olana kadar kapalı.");
        OpenStore();
        Server.RegisterHandler<CharacterCreateMsg>(OnServerCharacterCreate);
        Server.RegisterHandler<CharacterSelectMsg>(OnServerCharacterSelect);
        Server.RegisterHandler<CharacterDeleteMsg>(OnServerCharacterDelete);
        Ops.WorldStatusService.Register(Server);
        Ops.SpecialMapLoadTest.ServerStarted();
        LogServerStartup("ServerTimeSync bekleniyor.");
        StopRoutine(serverInitialization);
        var routine = StartRoutine(WaitForTimeSyncThenInitialize());
        // A routine that ends without waiting has already run its finally block, so storing it
        // here would undo that null and keep a finished routine.
        serverInitialization = routine.IsRunning ? routine : null;
        Worlds.MobManager.singleton?.OnStartServer();
    }

    /// <summary>
    /// Catches its own errors, so OnStartServer goes on to register its handlers even without a
    /// store; the recorded failure then ends the initialization routine at its first check.
    /// </summary>
    void OpenStore()
    {
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("Database component/singleton bulunamadı.");
            LogServerStartup("DB bağlantısı ve şema hazırlanıyor...");
            if (!store.IsReady) store.Connect();
            // Covers a Connect that returns without an exception but leaves the store unusable.
            if (!store.IsReady || store.connection == null)
                throw new InvalidOperationException("Database.Connect tamamlandı ancak DB hazır işaretlenmedi.");
            store.MarkEveryCaptainOffline();
            LogServerStartup("DB hazır; login doğrulaması açılabilir.");
        }
        catch (Exception e)
        {
            RecordStartupFailure("DB hazır değil.", "DB hazır değil: " + e.Message);
            Log.Error("[ServerStartup] " + serverStartupFailure + "\n" + e);
        }
    }

    IEnumerator WaitForTimeSyncThenInitialize()
    {
        // C# forbids yield return in a try block that has a catch, so this one has only a finally,
        // and StartWorldSystems handles its own exceptions.
        try
        {
            var store = Database.Database.singleton;
            if (serverStartupFailure != null || store == null || !store.IsReady)
            {
                Log.Error("[ServerStartup] Sistem açılışı durduruldu: " + (serverStartupFailure ?? "DB hazır değil."));
                yield break;
            }
            if (ServerTimeSync.singleton == null) CreateServerTimeSync();
            var waited = 0.0;
            while (ServerTimeSync.singleton is not { isTimeInitialized: true })
            {
                // A server stopped during the wait is no start-up failure, so nothing is recorded.
                if (!Server.active) yield break;
                waited += TimeSyncWaitStep;
                // The step is added before the wait, so the 60th pass reaches 30 and gives up
                // after 59 waits, 29.5 seconds in all.
                if (waited >= TimeSyncTimeoutSeconds)
                {
                    RecordStartupFailure("ServerTimeSync zaman aşımı: 30 saniyede hazır olmadı.");
                    Log.Error("[ServerStartup] " + serverStartupFailure);
                    yield break;
                }
                // True on every fourth pass: warnings come at 2, 4 and so on up to 28, as 30 has
                // already ended the routine.
                if (waited % 2 == 0) Log.Warning($"[NetworkManagerMMO] ⏳ Waiting for ServerTimeSync... ({waited.ToString(CultureInfo.InvariantCulture)}s)");
                yield return Wait.Seconds(TimeSyncWaitStep);
            }
            // The server may have stopped during the same wait in which the clock became ready,
            // and the loop then exits without its own check.
            if (!Server.active) yield break;
            LogServerStartup(string.Format(CultureInfo.InvariantCulture, "ServerTimeSync aktif; saat {0:yyyy-MM-dd HH:mm:ss}.", ServerTimeSync.singleton.GetServerDateTime()));
            LogServerStartup("LevelManager doğrulanıyor...");
            StartWorldSystems();
        }
        finally
        {
            serverInitialization = null;
        }
    }

    void CreateServerTimeSync()
    {
        Log.Info("[NetworkManagerMMO] 🔧 ServerTimeSync not found - creating automatically...");
        new SceneObject("ServerTimeSync").AddComponent<ServerTimeSync>();
        Log.Info("[NetworkManagerMMO] ✅ ServerTimeSync created.");
    }

    void StartWorldSystems()
    {
        try
        {
            var store = Database.Database.singleton;
            if (store is { IsReady: false }) store.Connect();
            if (LevelManager.singleton == null) LevelManager.singleton = World!.Scene.FindObjectOfType<LevelManager>();
            if (LevelManager.singleton == null)
            {
                RecordStartupFailure("LevelManager bulunamadı; dünya sistemleri güvenli biçimde başlatılmadı.");
                Log.Error("[ServerStartup] " + serverStartupFailure);
                return;
            }
            LogServerStartup("LevelManager aktif.");
            StartRanking(store);
            EnsureRankingDataManager();
            StopRoutine(savePlayersTimer);
            savePlayersTimer = StartTimer(SavePlayers, saveInterval, saveInterval);
            onStartServer?.Invoke();
            LogServerStartup("Server başlangıç event'leri tamamlandı.");
            (GetComponent<GuildTreasuryService>() ?? SceneObject.AddComponent<GuildTreasuryService>()).Begin();
            LogServerStartup("GuildTreasuryService aktif.");
            (GetComponent<ServerRestartCountdown>() ?? SceneObject.AddComponent<ServerRestartCountdown>()).Begin();
            LogServerStartup("ServerRestartCountdown aktif.");
            StartGameEvents(store);
            // Set last, so an exception or a missing LevelManager above leaves it false.
            serverSystemsReady = true;
            LogServerStartup("Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.");
        }
        catch (Exception e)
        {
            serverSystemsReady = false;
            RecordStartupFailure("Server sistemleri başlatılamadı.", "Server sistemleri başlatılamadı: " + e.Message);
            Log.Error("[ServerStartup] " + serverStartupFailure + "\n" + e);
        }
    }

    /// <summary>
    /// An exception of the first rebuild is not caught here: it reaches StartWorldSystems and fails
    /// the start, while a later refresh only logs its error.
    /// </summary>
    void StartRanking(Database.Database? store)
    {
        RankingSnapshot.Reset();
        RankingSnapshot.Rebuild(store, fullWrite: true);
        // A loop of an earlier run may still be in its long wait; without this, it would wake
        // beside the new one and rebuild twice per period.
        StopRoutine(rankingRefresh);
        rankingRefresh = StartRoutine(RefreshRankingPeriodically());
        LogServerStartup(string.Format(CultureInfo.InvariantCulture,
            "Rank tabloları hazır ({0} tanım, açılışta hesaplandı, yenileme {1} sn sonra ve her {2} sn).",
            RankingSnapshot.RankDataList.Count, RankingRefreshShiftSeconds, RankingRefreshSeconds));
    }

    static void EnsureRankingDataManager()
    {
        if (RankingDataManager.Instance != null)
        {
            LogServerStartup("RankingDataManager mevcut ve aktif.");
            return;
        }
        new SceneObject("RankingDataManager").AddComponent<RankingDataManager>();
        LogServerStartup("RankingDataManager oluşturuldu ve aktif.");
    }

    IEnumerator RefreshRankingPeriodically()
    {
        // With the default period of 600 seconds the first refresh comes after 600 * 0.5 + 15 =
        // 315 seconds, then one follows every 600.
        yield return Wait.RealSeconds(RankingRefreshShiftSeconds);
        var period = RankingRefreshSeconds;
        // OnStopServer has no call that stops this routine; it ends itself here when it next
        // wakes.
        while (Server.active && !shutdownInProgress)
        {
            var store = Database.Database.singleton;
            if (store is { IsReady: true })
            {
                try { RankingSnapshot.Rebuild(store, fullWrite: false); }
                catch (Exception e) { Log.Error("[Ranking] Refresh failed; the previous ranking stays in use. " + e.Message); }
            }
            yield return Wait.RealSeconds(period);
        }
    }
}
