using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Diagnostics;

namespace Zav.Engine.Navigation;

/// <summary>
/// A world's navigation: one main mesh per agent type, the pieces added beside it while the world
/// runs, its agents and their path requests. A query looks at the main mesh and the pieces of its
/// agent type and takes the nearest surface (the main mesh, then the pieces in the order they were
/// added, on a tie); a path or a mesh raycast stays on the surface its start lies on. In the
/// world's <see cref="FramePhase.PreUpdate"/> slot the waiting path requests are computed in order
/// while the frame's budget of search iterations lasts (a started search always finishes; the rest
/// wait for the next frame with their path pending), then every agent steps by the frame's time.
/// </summary>
public sealed class NavMeshWorld
{
    static readonly WorldLocal<NavMeshWorld?> worlds = new();

    readonly World world;
    readonly Dictionary<int, NavMeshSurface> meshes = new();
    readonly List<NavMeshPiece> pieces = new();
    readonly Dictionary<int, NavMeshPieceGrid> piecesByAgentType = new();
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshAgent> stepping = new();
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

    /// <summary>Changes whenever a mesh or a piece is added or removed; agents then place themselves again.</summary>
    public int Revision { get; private set; }

    /// <summary>Search iterations used by path requests in the current frame.</summary>
    public int IterationsThisFrame { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>The installed pieces of every agent type, in the order they were added.</summary>
    public IReadOnlyList<NavMeshPiece> Pieces => pieces;

    /// <summary>Sets the main mesh of its agent type, replacing the one before.</summary>
    public void Add(NavMeshData data)
    {
        var started = Stopwatch.GetTimestamp();
        meshes[data.AgentTypeId] = new NavMeshSurface(data);
        Revision++;
        EngineFrameMetrics.RecordSince(EngineFrameMetrics.navigationMesh, started, world);
    }

    public void Remove(int agentTypeId)
    {
        if (meshes.Remove(agentTypeId)) Revision++;
    }

    /// <summary>The main mesh of the agent type, or none.</summary>
    public NavMeshData? GetMesh(int agentTypeId) => meshes.TryGetValue(agentTypeId, out var m) ? m.Data : null;

    /// <summary>Adds the mesh moved by the offset as a piece of its agent type (the mesh's own agent type).</summary>
    public NavMeshPiece AddPiece(NavMeshData source, Vector3 offset)
    {
        var started = Stopwatch.GetTimestamp();
        var piece = new NavMeshPiece(source, offset) { IsInstalled = true };
        pieces.Add(piece);
        if (!piecesByAgentType.TryGetValue(piece.AgentTypeId, out var surfaces)) piecesByAgentType[piece.AgentTypeId] = surfaces = new NavMeshPieceGrid();
        surfaces.Add(piece.Surface);
        Revision++;
        EngineFrameMetrics.RecordSince(EngineFrameMetrics.navigationMesh, started, world);
        return piece;
    }

    /// <summary>Takes a piece out; agents on it are then off the mesh. False for a piece that is not installed here.</summary>
    public bool RemovePiece(NavMeshPiece? piece)
    {
        if (piece == null || !pieces.Remove(piece)) return false;
        piecesByAgentType[piece.AgentTypeId].Remove(piece.Surface);
        piece.IsInstalled = false;
        Revision++;
        return true;
    }

    // ---- queries ----

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
    {
        hit = new NavMeshHit { Position = point, Distance = float.PositiveInfinity };
        if (!FindNearest(point, maxDistance, filter, out var surface, out var triangle, out var nearest)) return false;
        hit = new NavMeshHit { Position = nearest, Distance = Vector3.Distance(point, nearest), Mask = 1 << surface.Data.Areas[triangle], Hit = true };
        return true;
    }

    /// <summary>
    /// A path from near the start to near the end, on the surface of the start. True with a complete
    /// or a partial path (one that ends at the reachable point nearest to the end); false, with an
    /// invalid path, when the start is farther than <see cref="QueryExtent"/> from every surface.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshQueryFilter filter, NavMeshPath path) => CalculatePath(from, to, filter, path, out _);

    internal bool CalculatePath(Vector3 from, Vector3 to, NavMeshQueryFilter filter, NavMeshPath path, out int iterations)
    {
        iterations = 0;
        path.ClearCorners();
        if (!FindNearest(from, QueryExtent, filter, out var surface, out var startTriangle, out var start)) return false;
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        var goalTriangle = -1;
        var goal = to;
        if (NavMeshQuery.FindNearest(surface.Data, to, QueryExtent, filter, out var foundTriangle, out var found))
        {
            goalTriangle = foundTriangle;
            goal = found;
        }
        var status = surface.Finder.Find(startTriangle, NavGeometry.Flat(start), goalTriangle, NavGeometry.Flat(goal), filter, cornerScratch);
        iterations = surface.Finder.LastIterations;
        path.Set(status, cornerScratch);
        return true;
    }

    /// <summary>
    /// Traces the straight line on the surface of its start. True when an edge stops it before the
    /// end: the hit holds the crossing, the edge's normal and the distance; false when the line stays
    /// on the mesh (the hit then holds the end). A start off every surface counts as stopped at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, NavMeshQueryFilter filter)
    {
        hit = new NavMeshHit { Position = from, Hit = true };
        if (!FindNearest(from, QueryExtent, filter, out var surface, out var triangle, out var start)) return true;
        var mesh = surface.Data;
        var a = NavGeometry.Flat(start);
        var b = NavGeometry.Flat(to);
        var blocked = NavMeshQuery.Raycast(mesh, triangle, a, b, filter, out var point, out var normal, out _);
        var position = new Vector3(point.X, mesh.Height, point.Y);
        hit = new NavMeshHit
        {
            Position = position,
            Normal = blocked ? new Vector3(normal.X, 0, normal.Y) : Vector3.Zero,
            Distance = Vector2.Distance(a, point),
            Mask = 1 << mesh.Areas[triangle],
            Hit = blocked,
        };
        return blocked;
    }

    /// <summary>The nearest point within the distance on the agent type's main mesh and pieces; an earlier surface wins a tie.</summary>
    bool FindNearest(Vector3 point, float maxDistance, NavMeshQueryFilter filter, out NavMeshSurface surface, out int triangle, out Vector3 nearest)
    {
        var found = new Nearest(point);
        if (meshes.TryGetValue(filter.AgentTypeId, out var main) && main.MayReach(point, maxDistance)) found.Consider(main, maxDistance, filter);
        // A point on a surface (a ship's start) is where no later surface can come nearer: a tie goes to the earlier.
        if (!found.OnSurface && piecesByAgentType.TryGetValue(filter.AgentTypeId, out var surfaces))
            foreach (var piece in surfaces.Near(point, maxDistance))
                if (piece.Surface.MayReach(point, maxDistance) && found.Consider(piece.Surface, maxDistance, filter) && found.OnSurface) break;
        (surface, triangle, nearest) = (found.surface!, found.triangle, found.position);
        return found.triangle >= 0;
    }

    /// <summary>The best point found so far over the surfaces searched.</summary>
    struct Nearest(Vector3 from)
    {
        readonly Vector3 point = from;
        public NavMeshSurface? surface;
        public int triangle = -1;
        public Vector3 position = from;
        float best = float.PositiveInfinity;

        public readonly bool OnSurface => best == 0;

        /// <summary>True when the candidate is the nearest so far.</summary>
        public bool Consider(NavMeshSurface candidate, float maxDistance, NavMeshQueryFilter filter)
        {
            if (!NavMeshQuery.FindNearest(candidate.Data, point, maxDistance, filter, out var t, out var p)) return false;
            var distance = Vector3.DistanceSquared(point, p);
            if (distance >= best) return false;
            (best, surface, triangle, position) = (distance, candidate, t, p);
            return true;
        }
    }

    // ---- agents ----

    internal void AddAgent(NavMeshAgent agent) { if (!ReferenceSearch.Contains(agents, agent)) agents.Add(agent); }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        ReferenceSearch.RemoveListedOnce(agents, agent);
        ReferenceSearch.RemoveListedOnce(requests, agent);
    }

    internal void RequestPath(NavMeshAgent agent) { if (!ReferenceSearch.Contains(requests, agent)) requests.Add(agent); }

    internal void CancelRequest(NavMeshAgent agent) => ReferenceSearch.RemoveListedOnce(requests, agent);

    void Step()
    {
        var started = Stopwatch.GetTimestamp();
        StepAgents();
        EngineFrameMetrics.RecordSince(EngineFrameMetrics.navigationAgents, started, world);
    }

    void StepAgents()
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
        // A kept copy: an agent's step may add or remove agents.
        stepping.AddRange(agents);
        try
        {
            foreach (var agent in stepping) agent.Step(dt);
        }
        finally { stepping.Clear(); }
    }
}
