using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

/// <summary>
/// The assistant captain of the local player's ship (client only): F6 asks the server for a run
/// from the captain's daily allowance, and while the server grants it the autopilot works the map
/// it started on, repairing the ship (after sailing clear of threatening NPC ships) when its
/// health falls to the chosen threshold. It drives through the ship's own navigation and the
/// ordinary target and skill commands; timers run on unscaled real time.
/// </summary>
public sealed partial class BotManager : Behaviour, IAutopilot
{
    public const string StatusReady = "Hazır";
    public const string StatusWaitingForMap = "Harita bekleniyor";
    public const string StatusSearchingNpc = "NPC aranıyor";
    public const string StatusSearchingGlitter = "Pırıltı aranıyor";
    public const string StatusOff = "Kapalı";
    public const string StatusTimeUp = "Süre bitti";
    public const string StatusVipRequired = "VIP gerekli";
    public const string StatusAwaitingServer = "Sunucu onayı bekleniyor";
    public const string StatusHuntStopped = "Av durdu";
    public const string StatusManual = "Manuel kontrol";
    public const string RepairThresholdKey = "_bot_repair_threshold";
    public const string ActivityModeKey = "_bot_activity_mode";
    public const int DefaultRepairThreshold = 50;

    public KeyCode toggleKey = KeyCode.F6;

    Player? player;
    PlayerSkills? skills;
    PlayerNavMeshMovement? navMovement;
    NavMeshAgent? agent;
    MapManager? mapManager;
    MobManager? spawnCatalog;
    bool navDriving;
    double nextNavigate;
    readonly BotIslandRoute islandRoute = new();
    List<Vector3>? safeRoute;
    int safeRouteIndex;
    Map? startingMap;
    Monster? currentTarget;
    bool targetAssigned;
    double nextSearch;
    double stateReceivedAt;
    int reportedRemaining;
    bool authorized;

    public int repairThresholdPercent = DefaultRepairThreshold;
    public ActivityMode activityMode = ActivityMode.NpcHunt;
    /// <summary>The state text the panel shows (translated there).</summary>
    public string status = StatusReady;

    public bool IsRunning => authorized;
    public bool IsMonsterHunting => authorized && activityMode == ActivityMode.MonsterHunt;
    /// <summary>The seconds the server last reported, and when (unscaled real time) they arrived.</summary>
    public int ReportedRemaining => reportedRemaining;
    public double StateReceivedAt => stateReceivedAt;

    double Now => World!.Clock.UnscaledTime;
    double NetworkNow => NetworkTime.TimeOf(World!);
    string CharacterName => player?.Name ?? "";

    protected override void Start()
    {
        player = GetComponent<Player>();
        if (player == null || !player.isLocalPlayer)
        {
            Enabled = false;
            return;
        }
        skills = player.skills as PlayerSkills;
        navMovement = GetComponent<PlayerNavMeshMovement>();
        steeredMovement = GetComponent<PlayerCharacterControllerMovement>();
        agent = GetComponent<NavMeshAgent>();
        mapManager = player.mapManager;
        spawnCatalog = MobManager.singleton;
        repairThresholdPercent = Prefs.GetInt(CharacterName + RepairThresholdKey, DefaultRepairThreshold);
        activityMode = (ActivityMode)Math.Clamp(Prefs.GetInt(CharacterName + ActivityModeKey, 0), 0, 2);
        RefreshNpcChoices();
        player.RequestBotState();
        BuildUi();
    }

    protected override void Update()
    {
        if (player == null) return;
        if (Input.GetKeyDown(toggleKey)) Toggle();
        if (authorized) RunFrame();
        RefreshUi();
    }

    void RunFrame()
    {
        var map = mapManager?.currentMap;
        if (player!.health is not { current: > 0 } || (startingMap != null && map != startingMap))
        {
            StopLocally(StatusHuntStopped);
            return;
        }
        if (ClickedTheWorld())
        {
            StopLocally(StatusManual);
            return;
        }
        if (startingMap == null)
        {
            startingMap = map;
            startingPoint = player.Transform.Position;
            if (startingMap == null) return;
        }
        if (uiExpanded && Now >= nextChoicesRefresh) RefreshNpcChoices();
        if (RepairStep()) return;
        if (activityMode != ActivityMode.GlitterCollect) HuntStep();
        else if (!GlitterStep()) PatrolStep();
    }

    public const float SearchInterval = 0.9f;

    /// <summary>True when no starting map is known; otherwise inside its limits shrunk by the margin.</summary>
    bool InsideStartingMap(Vector3 p, float margin) => startingMap == null || BotIslandRoute.InsideMap(startingMap, p, margin);

    // ---- switching ----

    /// <summary>The F6 key and the panel's start/stop action.</summary>
    public void Toggle()
    {
        if (player == null) return;
        if (authorized) StopLocally(StatusOff);
        else if (!player.BotHasVip())
        {
            status = StatusVipRequired;
            NotificationStacks.Registered?.ShowInfo(Player.BotVipNotice, 5);
        }
        else if (reportedRemaining > 0 && player.health is { current: > 0 })
        {
            status = StatusAwaitingServer;
            skills?.ResumeAutoAttack();
            player.RequestBotStart();
        }
    }

    /// <summary>The server's state of the allowance: whether this client may run and the seconds left.</summary>
    public void ApplyAuthorization(bool active, int remainingSeconds)
    {
        var was = authorized;
        authorized = active;
        reportedRemaining = Math.Max(0, remainingSeconds);
        stateReceivedAt = Now;
        if (active && !was) BeginRun();
        else if (!active)
        {
            ClearAssignedTarget();
            ClearDriving();
            DropGlitter();
            repairingMode = false;
            StopBotRepair();
            status = reportedRemaining > 0 ? StatusOff : StatusTimeUp;
        }
    }

    void BeginRun()
    {
        if (player!.target != null) player.RequestTargetSelection(null);
        targetAssigned = false;
        startingMap = mapManager?.currentMap;
        startingPoint = player.Transform.Position;
        repairingMode = repairRequestedByBot = false;
        currentTarget = null;
        DropGlitter();
        patrolSector = -1;
        temporarilySkipped = null;
        ClearDriving();
        nextSearch = nextGlitterSearch = nextPatrolSearch = nextRetreatSearch = nextRepairAttempt = 0;
        status = startingMap == null ? StatusWaitingForMap : activityMode == ActivityMode.GlitterCollect ? StatusSearchingGlitter : StatusSearchingNpc;
    }

    /// <summary>Manual steering, a click to move or a manual stop of attacking takes the helm back.</summary>
    public void StopFromManualInput() => StopLocally(StatusManual);

    void StopLocally(string reason)
    {
        if (!authorized) return;
        authorized = false;
        StopBotRepair();
        ClearAssignedTarget();
        repairingMode = false;
        currentTarget = null;
        DropGlitter();
        ClearDriving();
        status = reason;
        player?.RequestBotStop();
    }

    /// <summary>The seconds the panel shows: while running, the reported ones less the whole seconds since they arrived.</summary>
    public int DisplayedSeconds => authorized
        ? Math.Max(0, reportedRemaining - (int)Math.Floor(Now - stateReceivedAt))
        : Math.Max(0, reportedRemaining);

    /// <summary>The text the panel shows: the status, or "VIP gerekli" for a captain without the bonus who is not running.</summary>
    public string DisplayedStatus
    {
        get
        {
            if (authorized || player?.BotHasVip() == true) return status == StatusVipRequired ? StatusOff : status;
            return StatusVipRequired;
        }
    }

    // ---- common steps ----

    void ClearDriving()
    {
        safeRoute = null;
        safeRouteIndex = 0;
        patrolActive = false;
        nextPatrolSearch = Now;
        steeredMovement?.SetBotInput(Vector2.Zero);
        if (navDriving && agent is { IsOnNavMesh: true }) navMovement?.Reset();
        navDriving = false;
    }

    void ClearAssignedTarget()
    {
        if (!targetAssigned) return;
        targetAssigned = false;
        if (player is { isLocalPlayer: true } && NetworkClient.For(World!).isConnected) player.RequestTargetSelection(null);
    }

    void StopBotRepair()
    {
        if (repairRequestedByBot && player is { isRepairing: true } && NetworkClient.For(World!).isConnected) player.RequestStopRepair();
        repairRequestedByBot = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DisposeUi();
        if (World != null) ClearDriving();
    }
}
