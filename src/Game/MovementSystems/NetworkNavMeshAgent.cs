using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

/// <summary>
/// Carries an NPC's movement from the server to the clients. The server reads the NPC's server
/// route or its agent, decides when the state is worth sending and writes one compact record
/// (the same for a new observer and for an update). NPC ships are rendered on the clients from a
/// buffer of those records, <see cref="NpcSnapshotBuffer"/> behind the newest, on a render clock
/// that runs at most 10 % fast or slow to keep that distance; every other NPC hands the state to
/// its own agent and is corrected only beyond a tolerance that grows with its speed and the round
/// trip. Warps carry a new movement epoch, so clients jump instead of gliding. Clocks are each
/// process's unscaled time; records carry the server's.
/// </summary>
public sealed partial class NetworkNavMeshAgent : NetworkBehaviour
{
    /// <summary>Seconds between the position checks of NPCs that are no ships.</summary>
    public const double PositionSyncInterval = 1.0;
    /// <summary>Seconds between the position checks of NPC ships.</summary>
    public const float NpcSnapshotInterval = 0.1f;
    /// <summary>How far behind the newest snapshot an NPC ship is rendered.</summary>
    public const double NpcSnapshotBuffer = 0.15;
    public const int MaxSnapshots = 16;
    public const int RecordBytesWithPath = 61;
    public const int RecordBytesWithoutPath = 57;

    /// <summary>The NPC's agent, set on the object template.</summary>
    public NavMeshAgent? agent;

    /// <summary>Server: the server's scheduler runs this check after the NPC's batched route step.</summary>
    [field: NotCloned] public bool UpdatedByScheduler { get; internal set; }

    [NotCloned] RegularNavMeshMovement? movement;
    [NotCloned] bool movementResolved;
    [NotCloned] Transform? cachedMovementTransform;
    [NotCloned] bool entityTypeResolved;
    [NotCloned] bool npcShip;

    double Now => World!.Clock.UnscaledTime;

    /// <summary>The object's transform, looked up once.</summary>
    public Transform MovementTransform => cachedMovementTransform ??= Transform;

    /// <summary>The object's entity is an NPC ship (looked up once).</summary>
    public bool IsNpcShip
    {
        get
        {
            if (entityTypeResolved) return npcShip;
            entityTypeResolved = true;
            npcShip = GetComponent<Entity>() is { type: EntityType.NPCShip };
            return npcShip;
        }
    }

    RegularNavMeshMovement? Movement
    {
        get
        {
            if (movementResolved) return movement;
            movementResolved = true;
            movement = GetComponent<RegularNavMeshMovement>();
            return movement;
        }
    }

    bool AgentActive => agent != null && agent.IsActiveAndEnabled;
    bool AgentOnMesh => AgentActive && agent!.IsOnNavMesh;

    protected override void Awake() => agent ??= GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (isServer || !isClient) return;
        if (clientSnapshotMode) RenderSnapshots(Now, World!.Clock.UnscaledDeltaTime);
        else UpdateAgentState(Now);
    }

    /// <summary>The server's check runs after the frame's movement and state machines.</summary>
    protected override void LateUpdate()
    {
        if (isServer && !UpdatedByScheduler) TimedServerUpdate();
    }

    /// <summary>Server: <see cref="ServerScheduledUpdate"/>, timed for the telemetry (about one in 64).</summary>
    public void TimedServerUpdate()
    {
        if (!ServerPerformanceTelemetry.CallbackTimingEnabled)
        {
            ServerScheduledUpdate();
            return;
        }
        using var timing = ServerPerformanceTelemetry.MeasureCallback(ServerPerformanceTelemetry.Phase.MovementSyncUpdate);
        ServerScheduledUpdate();
    }

    /// <summary>Turns the transform toward the point, yaw only.</summary>
    public void LookAtY(Vector3 position)
    {
        var transform = MovementTransform;
        var flat = new Vector3(position.X, transform.Position.Y, position.Z) - transform.Position;
        if (flat.LengthSquared() < 1e-12f) return;
        transform.Rotation = MathUtil.YawRotation(MathUtil.YawOf(flat));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
