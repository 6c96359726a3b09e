using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Navigation;

/// <summary>
/// A world's navigation: one mesh per agent type, its agents and their path requests. In the
/// world's <see cref="FramePhase.PreUpdate"/> slot the waiting path requests are computed in order
/// while the frame's budget of search iterations lasts (a started search always finishes; the rest
/// wait for the next frame with their path pending), then every agent steps by the frame's time.
/// </summary>
public sealed class NavMeshWorld
{
    static readonly WorldLocal<NavMeshWorld?> worlds = new();

    readonly World world;
    readonly SortedDictionary<int, (NavMeshData data, NavMeshPathfinder finder)> meshes = new();
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshAgent> requests = new();
    readonly List<Vector3> cornerScratch = new();

    NavMeshWorld(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.PreUpdate, Step);
    }

    public static NavMeshWorld For(World world)
    {
        var existing = worlds.Get(world);
        if (existing != null) return existing;
        var created = new NavMeshWorld(world);
        worlds.Set(world, created);
        return created;
    }

    /// <summary>Search iterations (triangles expanded) that agents' path requests may use per frame.</summary>
    public int PathfindingIterationsPerFrame { get; set; } = 100;

    /// <summary>How far from the mesh the start and end of a path, an agent's placement and a warp may lie.</summary>
    public float QueryExtent { get; set; } = 2f;

    /// <summary>Changes whenever a mesh is added or removed; agents then place themselves again.</summary>
    public int Revision { get; private set; }

    /// <summary>Search iterations used by path requests in the current frame.</summary>
    public int IterationsThisFrame { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Sets the mesh of its agent type, replacing the one before.</summary>
    public void Add(NavMeshData data)
    {
        meshes[data.AgentTypeId] = (data, new NavMeshPathfinder(data));
        Revision++;
    }

    public void Remove(int agentTypeId)
    {
        if (meshes.Remove(agentTypeId)) Revision++;
    }

    public NavMeshData? GetMesh(int agentTypeId) => meshes.TryGetValue(agentTypeId, out var m) ? m.data : null;

    // ---- queries ----

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
    {
        hit = new NavMeshHit { Position = point, Distance = float.PositiveInfinity };
        if (!meshes.TryGetValue(filter.AgentTypeId, out var m)) return false;
        if (!NavMeshQuery.FindNearest(m.data, point, maxDistance, filter, out var triangle, out var nearest)) return false;
        hit = new NavMeshHit { Position = nearest, Distance = Vector3.Distance(point, nearest), Mask = 1 << m.data.Areas[triangle], Hit = true };
        return true;
    }

    /// <summary>
    /// A path from near the start to near the end. True with a complete or a partial path (one that
    /// ends at the reachable point nearest to the end); false, with an invalid path, when the start
    /// is farther than <see cref="QueryExtent"/> from the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshQueryFilter filter, NavMeshPath path) => CalculatePath(from, to, filter, path, out _);

    internal bool CalculatePath(Vector3 from, Vector3 to, NavMeshQueryFilter filter, NavMeshPath path, out int iterations)
    {
        iterations = 0;
        path.ClearCorners();
        if (!meshes.TryGetValue(filter.AgentTypeId, out var m)) return false;
        if (!NavMeshQuery.FindNearest(m.data, from, QueryExtent, filter, out var startTriangle, out var start)) return false;
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        var goalTriangle = -1;
        var goal = to;
        if (NavMeshQuery.FindNearest(m.data, to, QueryExtent, filter, out var foundTriangle, out var found))
        {
            goalTriangle = foundTriangle;
            goal = found;
        }
        var status = m.finder.Find(startTriangle, NavGeometry.Flat(start), goalTriangle, NavGeometry.Flat(goal), filter, cornerScratch);
        iterations = m.finder.LastIterations;
        path.Set(status, cornerScratch);
        return true;
    }

    /// <summary>
    /// Traces the straight line on the mesh. True when an edge stops it before the end: the hit holds
    /// the crossing, the edge's normal and the distance; false when the line stays on the mesh (the
    /// hit then holds the end). A start off the mesh counts as stopped at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, NavMeshQueryFilter filter)
    {
        hit = new NavMeshHit { Position = from, Hit = true };
        if (!meshes.TryGetValue(filter.AgentTypeId, out var m)) return true;
        if (!NavMeshQuery.FindNearest(m.data, from, QueryExtent, filter, out var triangle, out var start)) return true;
        var a = NavGeometry.Flat(start);
        var b = NavGeometry.Flat(to);
        var blocked = NavMeshQuery.Raycast(m.data, triangle, a, b, filter, out var point, out var normal, out _);
        var position = new Vector3(point.X, m.data.Height, point.Y);
        hit = new NavMeshHit
        {
            Position = position,
            Normal = blocked ? new Vector3(normal.X, 0, normal.Y) : Vector3.Zero,
            Distance = Vector2.Distance(a, point),
            Mask = 1 << m.data.Areas[triangle],
            Hit = blocked,
        };
        return blocked;
    }

    // ---- agents ----

    internal void AddAgent(NavMeshAgent agent) { if (!agents.Contains(agent)) agents.Add(agent); }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        agents.Remove(agent);
        requests.Remove(agent);
    }

    internal void RequestPath(NavMeshAgent agent) { if (!requests.Contains(agent)) requests.Add(agent); }

    internal void CancelRequest(NavMeshAgent agent) => requests.Remove(agent);

    void Step()
    {
        IterationsThisFrame = 0;
        var served = 0;
        while (served < requests.Count && (served == 0 || IterationsThisFrame < PathfindingIterationsPerFrame))
        {
            IterationsThisFrame += requests[served].ComputePendingPath();
            served++;
        }
        requests.RemoveRange(0, served);
        var dt = (float)world.Clock.DeltaTime;
        foreach (var agent in agents.ToArray()) agent.Step(dt);
    }
}
