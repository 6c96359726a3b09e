using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The server's own path follower of an NPC ship: it takes a complete navigation path once,
/// checks that every straight segment stays on the mesh, keeps its corners and then moves the
/// ship's transform along them in discrete steps, with the agent's speed, acceleration, braking,
/// turning speed and stopping distance. No path query happens while it follows a path.
/// </summary>
public sealed class NpcNavMeshRoute
{
    /// <summary>A path counts as finished within this distance beyond the stopping distance.</summary>
    public const float ArrivalTolerance = 0.001f;
    public const int InitialCornerCapacity = 32;
    /// <summary>Paths of this many corners or more are refused.</summary>
    public const int MaximumCornerCapacity = 4096;
    /// <summary>Corner pairs closer than this (0.02) are not tested for a straight line.</summary>
    const float SegmentTestMinimumSquared = 0.0004f;
    /// <summary>The tested segment is shortened by this at both ends, so a corner on the mesh edge does not stop the ray.</summary>
    const float SegmentInset = 0.01f;

    readonly NavMeshWorld navigation;
    Vector3[] corners = new Vector3[InitialCornerCapacity];
    int cornerCount;
    int nextCorner;
    float speed;
    float stoppingDistance;

    /// <summary>The agent's settings at creation; a query filter with its 32 area costs when the agent stood on the mesh.</summary>
    public NpcNavMeshRoute(NavMeshAgent agent)
    {
        navigation = NavMeshWorld.For(agent.World ?? World.Current);
        speed = MathF.Max(agent.Speed, 0);
        BaseOffset = agent.BaseOffset;
        Acceleration = agent.Acceleration;
        AngularSpeed = agent.AngularSpeed;
        AutoBraking = agent.AutoBraking;
        UpdateRotation = agent.UpdateRotation;
        Filter = agent.IsActiveAndEnabled && agent.IsOnNavMesh ? agent.Filter : new NavMeshQueryFilter(agent.AgentTypeId, agent.AreaMask);
    }

    /// <summary>The wanted speed (never below 0).</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(value, 0);
    }

    public float StoppingDistance => stoppingDistance;
    /// <summary>The current speed along the path.</summary>
    public float TravelSpeed { get; private set; }
    /// <summary>The path length still to go.</summary>
    public float RemainingDistance { get; private set; }
    /// <summary>The end of the path on the mesh surface; after a reset, the surface point of the reset position.</summary>
    public Vector3 Destination { get; private set; }
    /// <summary>The last step's displacement over its duration; zero without a path.</summary>
    public Vector3 Velocity { get; private set; }
    public bool HasPath { get; private set; }
    /// <summary>One more with every <see cref="SetPath"/> and <see cref="Reset"/>, taken or not: a step computed before belongs to an older path.</summary>
    public int JobRevision { get; private set; }
    public int CornerCount => cornerCount;
    public float BaseOffset { get; }
    public float Acceleration { get; }
    /// <summary>Degrees a second.</summary>
    public float AngularSpeed { get; }
    public bool AutoBraking { get; }
    public bool UpdateRotation { get; }
    public NavMeshQueryFilter Filter { get; }

    /// <summary>The position lowered onto the mesh surface.</summary>
    public Vector3 SurfacePosition(Vector3 position) => position - Vector3.UnitY * BaseOffset;

    /// <summary>Stops where the position is: no path, no speed.</summary>
    public void Reset(Vector3 position)
    {
        JobRevision++;
        HasPath = false;
        cornerCount = 0;
        nextCorner = 0;
        RemainingDistance = 0;
        TravelSpeed = 0;
        Velocity = Vector3.Zero;
        Destination = SurfacePosition(position);
    }

    /// <summary>
    /// Takes a complete path whose straight segments stay on the mesh; false for anything else
    /// (then the ship needs the agent). A path that ends within the stopping distance is taken
    /// without motion.
    /// </summary>
    public bool SetPath(NavMeshPath path, Vector3 position, float stopping)
    {
        JobRevision++;
        if (path.Status != NavMeshPathStatus.PathComplete) return false;
        var count = ReadCorners(path);
        if (count == 0 || count == corners.Length) return false;
        if (!SegmentsStayOnMesh(SurfacePosition(position), count)) return false;

        cornerCount = count;
        nextCorner = 0;
        var raise = Vector3.UnitY * BaseOffset;
        for (var i = 0; i < count; i++) corners[i] += raise;
        var remaining = Vector3.Distance(position, corners[0]);
        for (var i = 1; i < count; i++) remaining += Vector3.Distance(corners[i - 1], corners[i]);
        RemainingDistance = remaining;
        stoppingDistance = MathF.Max(stopping, 0);
        Destination = corners[count - 1] - raise;
        HasPath = RemainingDistance > stoppingDistance + ArrivalTolerance;
        if (!HasPath)
        {
            TravelSpeed = 0;
            Velocity = Vector3.Zero;
        }
        return true;
    }

    // The buffer doubles while the path fills it exactly; a count that still fills it is too long.
    int ReadCorners(NavMeshPath path)
    {
        var count = path.GetCornersNonAlloc(corners);
        while (count == corners.Length && corners.Length < MaximumCornerCapacity)
        {
            corners = new Vector3[corners.Length * 2];
            count = path.GetCornersNonAlloc(corners);
        }
        return count;
    }

    bool SegmentsStayOnMesh(Vector3 start, int count)
    {
        var previous = start;
        for (var i = 0; i < count; i++)
        {
            var corner = corners[i];
            if (Vector3.DistanceSquared(previous, corner) > SegmentTestMinimumSquared)
            {
                var from = MathUtil.MoveTowards(previous, corner, SegmentInset);
                var to = MathUtil.MoveTowards(corner, previous, SegmentInset);
                if (navigation.Raycast(from, to, out _, Filter)) return false;
            }
            previous = corner;
        }
        return true;
    }

    /// <summary>One step of the given duration: speed, distance along the corners, velocity, turning, then the transform.</summary>
    public void Advance(Transform transform, float dt)
    {
        if (dt <= 0 || !HasPath) return;
        var input = CaptureJobInput(transform.Position, dt, 0, 0);
        ApplyJobOutput(transform, NpcRouteStepJob.Step(input, corners), dt);
    }

    /// <summary>The route's state as the step job's input record, its corners to be found from <paramref name="cornerStart"/>.</summary>
    public NpcRouteStepJob.Input CaptureJobInput(Vector3 position, float dt, int cornerStart, uint batch) => new()
    {
        position = position,
        speed = speed,
        acceleration = Acceleration,
        travelSpeed = TravelSpeed,
        remaining = RemainingDistance,
        stoppingDistance = stoppingDistance,
        deltaTime = dt,
        cornerStart = cornerStart,
        cornerCount = cornerCount,
        nextCorner = nextCorner,
        autoBraking = AutoBraking ? 1 : 0,
        batch = batch,
    };

    /// <summary>Copies the path's corners into a shared buffer from the index on.</summary>
    public void CopyJobCorners(Vector3[] buffer, int start) => Array.Copy(corners, 0, buffer, start, cornerCount);

    /// <summary>A computed step: the position, turning toward the motion, then the path state.</summary>
    public void ApplyJobOutput(Transform transform, in NpcRouteStepJob.Output output, float dt)
    {
        var rotation = transform.Rotation;
        var flat = new Vector3(output.velocity.X, 0, output.velocity.Z);
        var turned = UpdateRotation && flat.LengthSquared() > 1e-6f ? TurnToward(rotation, output.velocity, AngularSpeed * dt) : rotation;
        var moved = output.position != transform.Position;
        if (moved && turned != rotation) transform.SetPositionAndRotation(output.position, turned);
        else if (moved) transform.Position = output.position;
        else if (turned != rotation) transform.Rotation = turned;
        nextCorner = output.nextCorner;
        RemainingDistance = output.remaining;
        TravelSpeed = output.travelSpeed;
        HasPath = output.hasPath != 0;
        Velocity = HasPath ? output.velocity : Vector3.Zero;
    }

    /// <summary>Turns toward the horizontal motion by at most the given degrees; an almost aligned rotation takes the target as is.</summary>
    public static Quaternion TurnToward(Quaternion rotation, Vector3 velocity, float maxDegrees)
    {
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (flat.LengthSquared() <= 1e-6f) return rotation;
        var target = MathUtil.LookRotation(flat, Vector3.UnitY);
        var dot = MathF.Abs(Quaternion.Dot(rotation, target));
        if (dot > 0.999999f) return target;
        var angle = 2 * MathF.Acos(MathF.Min(dot, 1)) * MathUtil.Rad2Deg;
        return MathUtil.Slerp(rotation, target, MathF.Min(maxDegrees / angle, 1));
    }
}
