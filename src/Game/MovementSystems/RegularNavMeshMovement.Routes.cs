using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

// Server-route mode: taking over from the agent, stepping the route at the tick rate, path
// searches for it, and the fall-back to the agent.
public partial class RegularNavMeshMovement
{
    const float SameDestinationSquared = 1e-4f;
    const int MaximumQueryCorners = 4096;

    /// <summary>Reused for every path query of this NPC; made on first use.</summary>
    [NotCloned] NavMeshPath? queryPath;
    [NotCloned] Vector3[] queryCorners = [];
    /// <summary>The end of the last path <see cref="NearestValidDestination"/> computed.</summary>
    [NotCloned] Vector3 preparedDestination;
    /// <summary>That path is complete and the next <see cref="Navigate"/> to its end reuses it.</summary>
    [NotCloned] bool hasPreparedPath;
    [NotCloned] bool agentWasEnabled;
    [NotCloned] float routeElapsedSeconds;
    /// <summary>A new path is stepped at the next update, whatever the tick rate.</summary>
    [NotCloned] bool advanceNewPath;

    /// <summary>Server: the server's scheduler steps this route inside its batch, so the own update does not.</summary>
    [field: NotCloned] public bool SteppedByScheduler { get; internal set; }

    /// <summary>Server: path searches made for the route (navigating, destinations), for the telemetry.</summary>
    [field: NotCloned] public long ServerPathQueries { get; private set; }

    public bool ServerPathFollowing => serverRoute != null;
    public bool ServerHasPath => serverRoute is { HasPath: true };
    public float ServerSpeed => serverRoute?.Speed ?? agent?.Speed ?? 0;
    /// <summary>The route's filter (agent type, area mask, area costs), else the agent's.</summary>
    public NavMeshQueryFilter ServerQueryFilter => serverRoute?.Filter ?? agent?.Filter ?? new NavMeshQueryFilter();
    /// <summary>The NPC lowered by the route's base offset onto the mesh surface.</summary>
    public Vector3 ServerSurfacePosition => serverRoute?.SurfacePosition(Transform.Position) ?? Transform.Position;

    NavMeshWorld Navigation => NavMeshWorld.For(World!);

    public override void OnStartServer()
    {
        base.OnStartServer();
        owner = GetComponent<Monster>();
        if (!CanTakeServerRoute()) return;
        serverRoute = new NpcNavMeshRoute(agent!);
        serverRoute.Reset(Transform.Position);
        routeElapsedSeconds = 0;
        agentWasEnabled = agent!.Enabled;
        agent.ResetMovement();
        agent.Enabled = false;
        CountActiveRoute(World!, +1);
        Server.ServerUpdateScheduler.Register(this);
    }

    // Only NPC ships, and only with an agent that could move them itself: on the mesh, without
    // avoidance (which routes cannot honour).
    bool CanTakeServerRoute() =>
        OwnRoutes.enabled && owner is { type: EntityType.NPCShip }
        && agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh
        && agent.ObstacleAvoidanceType == ObstacleAvoidanceType.NoObstacleAvoidance;

    public override void OnStopServer()
    {
        if (serverRoute != null)
        {
            serverRoute = null;
            Server.ServerUpdateScheduler.Unregister(this);
            ClearRouteTimers();
            CountActiveRoute(World!, -1);
            if (agent != null) agent.Enabled = agentWasEnabled;
        }
        base.OnStopServer();
    }

    protected override void OnDestroy()
    {
        if (serverRoute != null && World != null) CountActiveRoute(World, -1);
        serverRoute = null;
        if (SteppedByScheduler) Server.ServerUpdateScheduler.Unregister(this);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (serverRoute is { HasPath: true } && isServer && !SteppedByScheduler) TimedServerUpdate();
    }

    /// <summary>Server: <see cref="ServerScheduledUpdate"/>, timed for the telemetry (about one in 64).</summary>
    public void TimedServerUpdate()
    {
        if (!ServerPerformanceTelemetry.CallbackTimingEnabled)
        {
            ServerScheduledUpdate();
            return;
        }
        using var timing = ServerPerformanceTelemetry.MeasureCallback(ServerPerformanceTelemetry.Phase.RouteUpdate);
        ServerScheduledUpdate();
    }

    /// <summary>Server: one update of the route: a stopped owner loses its path, else a step when the tick is due.</summary>
    public void ServerScheduledUpdate()
    {
        var route = serverRoute;
        if (route is not { HasPath: true }) return;
        if (owner != null && (owner.health is not { current: > 0 } || owner.IsHidden() || NetworkTime.time <= owner.stunTimeEnd))
        {
            Reset();
            return;
        }
        routeElapsedSeconds += GameTime.DeltaTime;
        var rate = OwnRoutes.tickRate;
        if (rate > 0 && !advanceNewPath && routeElapsedSeconds < 1f / rate) return;
        var step = routeElapsedSeconds;
        ClearRouteTimers();
        if (NpcRouteJobs.Collecting && step > 0)
        {
            NpcRouteJobs.Queue(this, route, step);
            return;
        }
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.NpcRouteFollow);
        route.Advance(Transform, step);
    }

    /// <summary>
    /// Server: whether a step computed from inputs captured earlier may still be applied: the same
    /// network id, route object and path revision, an owner that is still alive, visible and not
    /// stunned (else the route is reset), and the ship exactly where it was.
    /// </summary>
    public bool AcceptsJobResult(NpcNavMeshRoute route, uint capturedNetId, int revision, Vector3 capturedPosition)
    {
        if (!isServer || !IsActiveAndEnabled || netId != capturedNetId) return false;
        if (!ReferenceEquals(serverRoute, route) || route.JobRevision != revision) return false;
        if (owner != null && (owner.health is not { current: > 0 } || owner.IsHidden() || NetworkTime.time <= owner.stunTimeEnd))
        {
            Reset();
            return false;
        }
        return Transform.Position == capturedPosition;
    }

    void ClearRouteTimers()
    {
        hasPreparedPath = false;
        routeElapsedSeconds = 0;
        advanceNewPath = false;
    }

    /// <summary>The same destination and stopping distance again costs nothing; a destination just prepared reuses its path.</summary>
    void NavigateRoute(Vector3 destination, float stoppingDistance)
    {
        var route = serverRoute!;
        if (route.HasPath && Vector3.DistanceSquared(route.Destination, destination) < SameDestinationSquared
            && SameStoppingDistance(route.StoppingDistance, stoppingDistance))
            return;
        var reuse = hasPreparedPath && Vector3.DistanceSquared(preparedDestination, destination) < SameDestinationSquared;
        hasPreparedPath = false;
        queryPath ??= new NavMeshPath();
        if (!reuse && (!QueryPath(ServerSurfacePosition, destination) || queryPath.Status != NavMeshPathStatus.PathComplete)) return;
        TrySetServerPath(queryPath, stoppingDistance);
    }

    static bool SameStoppingDistance(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    bool QueryPath(Vector3 from, Vector3 to)
    {
        ServerPathQueries++;
        return Navigation.CalculatePath(from, to, serverRoute!.Filter, queryPath!);
    }

    /// <summary>The end of a path to the mesh point nearest the destination (prepared for the next navigate); the NPC's own surface point without one.</summary>
    Vector3 NearestRouteDestination(Vector3 destination)
    {
        var route = serverRoute!;
        hasPreparedPath = false;
        var own = ServerSurfacePosition;
        if (!Navigation.SamplePosition(destination, out var hit, MathF.Max(2 * route.Speed, 1), route.Filter)) return own;
        queryPath ??= new NavMeshPath();
        if (!QueryPath(own, hit.Position) || queryPath.Status == NavMeshPathStatus.PathInvalid) return own;
        var count = ReadQueryCorners();
        if (count < 1 || count >= queryCorners.Length) return own;
        preparedDestination = queryCorners[count - 1];
        hasPreparedPath = queryPath.Status == NavMeshPathStatus.PathComplete;
        return preparedDestination;
    }

    int ReadQueryCorners()
    {
        if (queryCorners.Length == 0) queryCorners = new Vector3[NpcNavMeshRoute.InitialCornerCapacity];
        var count = queryPath!.GetCornersNonAlloc(queryCorners);
        while (count == queryCorners.Length && queryCorners.Length < MaximumQueryCorners)
        {
            queryCorners = new Vector3[queryCorners.Length * 2];
            count = queryPath.GetCornersNonAlloc(queryCorners);
        }
        return count;
    }

    /// <summary>
    /// Server: the route takes the path from where the NPC is; a path it refuses sends the NPC to
    /// agent mode for good and goes to the agent instead. False without a route, or when neither took it.
    /// </summary>
    public bool TrySetServerPath(NavMeshPath path, float stoppingDistance)
    {
        if (serverRoute == null) return false;
        if (serverRoute.SetPath(path, Transform.Position, stoppingDistance))
        {
            routeElapsedSeconds = 0;
            advanceNewPath = true;
            return true;
        }
        RestoreAgent();
        agent!.StoppingDistance = stoppingDistance;
        return agent.IsOnNavMesh && agent.SetPath(path);
    }

    void RestoreAgent()
    {
        var speed = serverRoute!.Speed;
        serverRoute = null;
        CountActiveRoute(World!, -1);
        Server.ServerUpdateScheduler.Unregister(this);
        agent!.Enabled = agentWasEnabled;
        agent.Warp(Transform.Position);
        ClearRouteTimers();
        agent.Speed = speed;
    }
}
