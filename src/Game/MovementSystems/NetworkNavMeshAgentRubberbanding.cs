using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// Carries a player ship's movement between its owner, the server and the clients that watch it.
/// The owner moves its own agent at once and sends each intent as a command numbered within the
/// current movement epoch; the server checks it and follows a complete path or forces a stop with
/// a new epoch; the server publishes a 40-byte pose snapshot when something visible changed;
/// observers render the snapshots <see cref="ObserverBufferSeconds"/> behind the newest; the owner
/// jumps to the server's pose only when it has drifted too far. Every forced stop, warp and
/// session resume starts a new epoch, and commands and snapshots of an older one are dropped.
/// Its frame step must run before the ship's <see cref="PlayerNavMeshMovement"/>, so it sits above
/// it on the template. Clocks are each process's unscaled time; snapshots carry the server's.
/// </summary>
public sealed partial class NetworkNavMeshAgentRubberbanding : NetworkBehaviour
{
    public const double ObserverBufferSeconds = 0.05;
    public const double MaxSnapshotGapSeconds = 0.25;
    public const double OwnerHeadingFreshnessSeconds = 0.25;
    /// <summary>The snapshot's size on the wire, for the initial state and every update alike.</summary>
    public const int SnapshotBytes = 40;

    /// <summary>The ship's agent, shared with its mover; set on the template.</summary>
    public NavMeshAgent? agent;
    /// <summary>The ship's player entity; set on the template.</summary>
    public Player? player;

    /// <summary>Server: the current movement epoch (0 when the ship is made); client: the one last applied.</summary>
    [field: NotCloned] public uint epoch { get; internal set; }

    [NotCloned] readonly NavMeshQueryFilter meshFilter = new();

    double Now => World!.Clock.UnscaledTime;

    /// <summary>The agent exists, is active and enabled, and stands on the navigation mesh.</summary>
    public bool AgentReady => agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh;

    /// <summary>A client that neither runs the server nor owns the ship: it renders the snapshots.</summary>
    public bool IsObserver => isClient && !isServer && !isLocalPlayer;

    /// <summary>The local player's ship on a client that is not the server: it predicts and sends intents.</summary>
    bool IsOwner => isLocalPlayer && !isServer;

    protected override void Awake()
    {
        agent ??= GetComponent<NavMeshAgent>();
        player ??= GetComponent<Player>();
    }

    protected override void Update()
    {
        if (IsOwner)
        {
            if (navigationPending && Now - lastIntentTime >= syncInterval) FlushNavigation();
        }
        else if (IsObserver) UpdateObserver(Now);
    }

    /// <summary>The publish check runs after the frame's movement (the agents step before the updates, the heading in them).</summary>
    protected override void LateUpdate() => PublishIfChanged(Now);

    /// <summary>A new era of movement from the server: every intent, acknowledgement and buffered pose of the old one is forgotten.</summary>
    void ApplyEpoch(uint newEpoch)
    {
        epoch = newEpoch;
        nextSequence = 0;
        navigationPending = false;
        hasRequestedNavigation = false;
        renderTime = 0;
        snapshots.Clear();
        ObserverVelocity = Vector3.Zero;
        newestObserverVelocity = Vector3.Zero;
        ownerHeadingReady = false;
        lastReceivedTimestamp = double.NegativeInfinity;
    }

    /// <summary>The agent's type and area mask, for the mesh queries made on its behalf.</summary>
    NavMeshQueryFilter AgentFilter
    {
        get
        {
            meshFilter.AgentTypeId = agent!.AgentTypeId;
            meshFilter.AreaMask = agent.AreaMask;
            return meshFilter;
        }
    }

    /// <summary>The mesh point nearest the position within the distance, over the agent's areas.</summary>
    bool TrySnapToMesh(Vector3 position, float maxDistance, out Vector3 snapped)
    {
        snapped = position;
        if (!NavMeshWorld.For(World!).SamplePosition(position, out var hit, maxDistance, AgentFilter)) return false;
        snapped = hit.Position;
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
