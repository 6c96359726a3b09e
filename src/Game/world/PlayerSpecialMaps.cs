using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// A captain's special map: the one map of his class (<see cref="map"/>), the state of a run as
/// every observer sees it, the rules the client window shows (which read only that state, so
/// server and owner agree), the stored run that survives disconnects and restarts, and the server's
/// own state of a run. Without a map every rule answers "not possible" and nothing runs.
/// </summary>
public sealed partial class PlayerSpecialMaps : NetworkBehaviour, ISpecialMapRun
{
    public const int MaximumDeaths = 3;
    public const string InitialStatus = "30 parça toplayarak haritayı aç.";

    [SyncOrder(1)] readonly SyncVar<double> entryEndsAtValue = new();
    [SyncOrder(2)] readonly SyncVar<bool> preparingValue = new();
    [SyncOrder(3)] readonly SyncVar<bool> inRunValue = new();
    [SyncOrder(4)] readonly SyncVar<bool> pendingRewardValue = new();
    [SyncOrder(5)] readonly SyncVar<int> currentWaveValue = new();
    [SyncOrder(6)] readonly SyncVar<int> aliveNpcCountValue = new();
    [SyncOrder(7)] readonly SyncVar<int> resumeWaveValue = new();
    [SyncOrder(8)] readonly SyncVar<int> deathsValue = new();
    [SyncOrder(9)] readonly SyncVar<string> statusValue = new(InitialStatus);

    /// <summary>The special map this captain can enter, set on the class template; none for a class without one.</summary>
    public SpecialMapDefinition? map;
    public Player? player;

    // ---- the server's own state of a run ----
    public Instance? serverInstance;
    public Instance? clientInstance;
    public int instanceKey;
    public double combatAtEntry, damageAtEntry;
    public double preparationDeadline;
    public double nextWaveAt;
    public double runDeadline;
    public double nextPrizeAttempt;
    /// <summary>Where the ship stood when entry was asked, on the world map named <see cref="returnMapName"/>.</summary>
    public Vector3 returnPosition;
    public string returnMapName = "";
    public Bounds returnBounds;
    public Prize? prize;
    /// <summary>The held prize is in the store.</summary>
    public bool prizeQueued;
    /// <summary>
    /// The stored prize could not be read: its row is kept for an operator, <see cref="pendingReward"/>
    /// stays set (no new run, whose prize could never be stored beside it) and nothing is delivered.
    /// </summary>
    public bool prizeUnreadable;
    public bool waveCleared;
    public double nextProgressRetry;
    public readonly HashSet<Monster> living = new();
    public readonly List<Monster> spawned = new();

    /// <summary>End of the running entry countdown (network time); 0 when none runs.</summary>
    public double entryEndsAt { get => entryEndsAtValue.Value; set => entryEndsAtValue.Value = value; }
    /// <summary>The private copy exists and the server waits for the client to report it ready.</summary>
    public bool preparing { get => preparingValue.Value; set => preparingValue.Value = value; }
    public bool inRun { get => inRunValue.Value; set => inRunValue.Value = value; }
    /// <summary>A prize is queued and not yet delivered.</summary>
    public bool pendingReward { get => pendingRewardValue.Value; set => pendingRewardValue.Value = value; }
    /// <summary>The wave last started in this run (1..10); 0 outside a run.</summary>
    public int currentWave { get => currentWaveValue.Value; set => currentWaveValue.Value = value; }
    public int aliveNpcCount { get => aliveNpcCountValue.Value; set => aliveNpcCountValue.Value = value; }
    /// <summary>The wave a stored run continues at (1..10); 0 without one.</summary>
    public int resumeWave { get => resumeWaveValue.Value; set => resumeWaveValue.Value = value; }
    /// <summary>Sinkings counted in the stored run (0..3).</summary>
    public int deaths { get => deathsValue.Value; set => deathsValue.Value = value; }
    /// <summary>The last status line for the client window.</summary>
    public string status { get => statusValue.Value; set => statusValue.Value = value ?? ""; }

    bool ISpecialMapRun.InRun => inRun;
    bool ISpecialMapRun.Preparing => preparing;
    /// <summary>The spy names the special map of a captain in a run.</summary>
    string? ISpecialMapRun.DisplayName => inRun ? map?.displayName : null;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }
}
