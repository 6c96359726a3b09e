using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Navigation;

/// <summary>
/// Moves its object along paths on the navigation mesh of its agent type. A destination is searched
/// for in the next frame's navigation step (within the world's iteration budget, the path pending
/// till then); the agent then follows the path's corners with its speed and acceleration, braking
/// before the end when <see cref="AutoBraking"/> is on, and stops at <see cref="StoppingDistance"/>
/// along the path. Without a path it drifts by a velocity set from outside, kept on the mesh. The
/// transform sits <see cref="BaseOffset"/> above the mesh surface.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    NavMeshQueryFilter filter = new();
    [NotCloned] readonly NavMeshPath path = new();
    [NotCloned] readonly NavMeshPath scratch = new();
    [NotCloned] NavMeshWorld? navigation;
    [NotCloned] int nextCorner;
    [NotCloned] Vector3 surfacePosition;
    [NotCloned] Vector3 velocity;
    [NotCloned] bool velocitySet;
    [NotCloned] float travelSpeed;
    [NotCloned] bool onMesh;
    [NotCloned] int placedRevision = -1;
    [NotCloned] Vector3? pendingTarget;
    [NotCloned] Vector3 lastTarget;
    [NotCloned] Vector3 lastWritten;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second the transform turns toward the motion (with <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public float BaseOffset { get; set; }
    public ObstacleAvoidanceType ObstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Holds the agent where it is (slowing down) without dropping its path.</summary>
    public bool IsStopped { get; set; }

    public int AgentTypeId
    {
        get => filter.AgentTypeId;
        set { filter.AgentTypeId = value; placedRevision = -1; }
    }

    public int AreaMask { get => filter.AreaMask; set => filter.AreaMask = value; }
    public float GetAreaCost(int area) => filter.GetAreaCost(area);
    public void SetAreaCost(int area, float cost) => filter.SetAreaCost(area, cost);

    /// <summary>A copy of the agent's query filter (agent type, area mask and costs).</summary>
    public NavMeshQueryFilter Filter => filter.Clone();

    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;
    public bool PathPending => pendingTarget != null;
    public bool HasPath => path.CornerCount > 0;
    public NavMeshPathStatus PathStatus => path.Status;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath();
            copy.CopyFrom(path);
            return copy;
        }
    }

    /// <summary>The target asked for while its path is pending, then the path's end.</summary>
    public Vector3 Destination
    {
        get => pendingTarget ?? (HasPath ? path[path.CornerCount - 1] : lastTarget);
        set => SetDestination(value);
    }

    /// <summary>Path length still to go from the agent; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || nextCorner >= path.CornerCount) return 0;
            var distance = Flat(path[nextCorner] - surfacePosition).Length();
            for (var i = nextCorner + 1; i < path.CornerCount; i++) distance += Vector3.Distance(path[i - 1], path[i]);
            return distance;
        }
    }

    /// <summary>The current motion; set it to drive the agent without a path.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            velocitySet = true;
        }
    }

    /// <summary>The corner the agent heads for; its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath && nextCorner < path.CornerCount ? path[nextCorner] : surfacePosition;

    /// <summary>The simulated position (at the transform's height); setting it moves the agent over the mesh toward the point.</summary>
    public Vector3 NextPosition
    {
        get => surfacePosition + new Vector3(0, BaseOffset, 0);
        set
        {
            if (!IsOnNavMesh) return;
            surfacePosition = MoveOnMesh(surfacePosition, value - new Vector3(0, BaseOffset, 0));
        }
    }

    /// <summary>Asks for a path to the target, computed in the next navigation step; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        pendingTarget = target;
        lastTarget = target;
        navigation!.RequestPath(this);
        return true;
    }

    /// <summary>Follows the given path at once; false for an invalid or empty path or an agent off the mesh.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (!IsOnNavMesh || newPath.Status == NavMeshPathStatus.PathInvalid || newPath.CornerCount == 0) return false;
        CancelPending();
        path.CopyFrom(newPath);
        nextCorner = 0;
        SkipReachedCorners();
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent coasts to a stop.</summary>
    public void ResetPath()
    {
        CancelPending();
        path.ClearCorners();
        nextCorner = 0;
    }

    /// <summary>Computes a path from the agent to the target into the given object, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        if (!IsOnNavMesh) { result.ClearCorners(); return false; }
        return navigation!.CalculatePath(surfacePosition, target, filter, result);
    }

    /// <summary>Jumps to the mesh point nearest to the position, dropping the path; false (nothing changes) when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || navigation == null) return false;
        if (!navigation.SamplePosition(position - new Vector3(0, BaseOffset, 0), out var hit, navigation.QueryExtent, filter)) return false;
        onMesh = true;
        placedRevision = navigation.Revision;
        surfacePosition = hit.Position;
        ResetPath();
        velocity = Vector3.Zero;
        travelSpeed = 0;
        WriteTransform(force: true);
        return true;
    }

    protected internal override void OnEnable()
    {
        navigation = NavMeshWorld.For(World!);
        navigation.AddAgent(this);
        placedRevision = -1;
        TryPlace();
    }

    protected internal override void OnDisable()
    {
        navigation?.RemoveAgent(this);
        ResetPath();
        onMesh = false;
        velocity = Vector3.Zero;
        travelSpeed = 0;
    }

    void CancelPending()
    {
        pendingTarget = null;
        navigation?.CancelRequest(this);
    }

    /// <summary>Computes the requested path; returns the search iterations it took.</summary>
    internal int ComputePendingPath()
    {
        if (pendingTarget is not { } target) return 0;
        pendingTarget = null;
        if (!IsOnNavMesh || !navigation!.CalculatePath(surfacePosition, target, filter, scratch, out var iterations))
        {
            path.ClearCorners();
            return 0;
        }
        path.CopyFrom(scratch);
        nextCorner = 0;
        SkipReachedCorners();
        travelSpeed = Flat(velocity).Length();
        return System.Math.Max(iterations, 1);
    }

    internal void Step(float dt)
    {
        if (placedRevision != navigation!.Revision) TryPlace();
        if (!onMesh) return;
        FollowTransform();
        if (dt > 0)
        {
            var before = surfacePosition;
            if (HasPath && !IsStopped) FollowPath(dt);
            else Drift(dt);
            if (HasPath || !velocitySet) velocity = (surfacePosition - before) / dt;
            Turn(dt);
        }
        velocitySet = false;
        WriteTransform(force: false);
    }

    void FollowPath(float dt)
    {
        SkipReachedCorners();
        var toStop = RemainingDistance - StoppingDistance;
        var wanted = toStop > 0 ? MathF.Max(Speed, 0) : 0;
        if (AutoBraking && Acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2 * Acceleration * MathF.Max(toStop, 0)));
        travelSpeed = Acceleration > 0 ? MathUtil.MoveTowards(travelSpeed, wanted, Acceleration * dt) : wanted;
        var step = MathF.Min(travelSpeed * dt, MathF.Max(toStop, 0));
        // The step that reaches the stop goes a hair past it: far from the origin a position cannot
        // move by the rounding left over, and the agent would wait just short of its stop for ever.
        if (toStop > 0 && step >= toStop) step = toStop + StopOvershoot;
        while (step > 0 && nextCorner < path.CornerCount)
        {
            var corner = path[nextCorner];
            var leg = Flat(corner - surfacePosition).Length();
            if (step < leg)
            {
                surfacePosition += (corner - surfacePosition) * (step / leg);
                break;
            }
            surfacePosition = corner;
            step -= leg;
            nextCorner++;
        }
        if (toStop <= 0) travelSpeed = 0;
    }

    void Drift(float dt)
    {
        if (!velocitySet) velocity = MathUtil.MoveTowards(velocity, Vector3.Zero, MathF.Max(Acceleration, 0) * dt);
        if (IsStopped && !velocitySet) return;
        var motion = Flat(velocity) * dt;
        if (motion.LengthSquared() > 0) surfacePosition = MoveOnMesh(surfacePosition, surfacePosition + motion);
        travelSpeed = 0;
    }

    void Turn(float dt)
    {
        if (!UpdateRotation || Flat(velocity).LengthSquared() <= 1e-6f) return;
        var target = MathUtil.YawOf(velocity);
        Transform.Yaw = MathUtil.MoveTowardsAngle(Transform.Yaw, target, MathF.Max(AngularSpeed, 0) * dt);
    }

    /// <summary>Moves over the mesh toward a point; an edge in the way stops the move there.</summary>
    Vector3 MoveOnMesh(Vector3 from, Vector3 to)
    {
        if (!navigation!.Raycast(from, to, out var hit, filter)) return new Vector3(to.X, surfacePosition.Y, to.Z);
        // Stay a hair inside the edge so the next move starts on the mesh.
        var back = from - hit.Position;
        var length = Flat(back).Length();
        return length > 1e-3f ? hit.Position + back * (1e-3f / length) : hit.Position;
    }

    void SkipReachedCorners()
    {
        while (nextCorner < path.CornerCount - 1 && Flat(path[nextCorner] - surfacePosition).LengthSquared() < 1e-8f) nextCorner++;
    }

    void TryPlace()
    {
        if (navigation == null) return;
        placedRevision = navigation.Revision;
        var wanted = Transform.Position - new Vector3(0, BaseOffset, 0);
        onMesh = navigation.SamplePosition(wanted, out var hit, navigation.QueryExtent, filter);
        if (!onMesh) return;
        surfacePosition = hit.Position;
        WriteTransform(force: true);
    }

    /// <summary>A transform moved by someone else takes the agent along (to the nearest mesh point).</summary>
    void FollowTransform()
    {
        if (!UpdatePosition || Transform.Position == lastWritten) return;
        var wanted = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (navigation!.SamplePosition(wanted, out var hit, navigation.QueryExtent, filter)) surfacePosition = hit.Position;
        lastWritten = Transform.Position;
    }

    void WriteTransform(bool force)
    {
        if (!UpdatePosition && !force) return;
        var position = NextPosition;
        if (Transform.Position != position) Transform.Position = position;
        lastWritten = Transform.Position;
    }

    // Well under anything drawn, well over the rounding of a position on the largest map.
    const float StopOvershoot = 1e-3f;

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
