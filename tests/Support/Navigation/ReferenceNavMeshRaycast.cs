using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Navigation;

namespace Zav.Tests.Support.Navigation;

/// <summary>
/// The mesh raycast of a navigation world as the engine first computed it, kept to hold the
/// engine's raycast against (every field of the hit and the answer) and to time it beside: the
/// nearest surface to the start within the world's query extent (the main mesh, then the pieces
/// in the order they were added, on a tie), then the walk over that surface's shared edges.
/// </summary>
public sealed class ReferenceNavMeshRaycast(NavMeshWorld world)
{
    readonly Dictionary<NavMeshData, ReferenceNavMesh> mains = new(ReferenceEqualityComparer.Instance);
    readonly record struct Piece(int AgentTypeId, Vector2 Low, Vector2 High, ReferenceNavMesh Mesh);

    readonly List<Piece> pieces = new();
    int revision = -1;

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, NavMeshQueryFilter filter, ReferenceRaycastWork? work = null)
    {
        if (work != null) work.Rays++;
        hit = new NavMeshHit { Position = from, Hit = true };
        if (!FindNearest(from, filter, work, out var mesh, out var triangle, out var start))
        {
            if (work != null) work.Blocked++;
            return true;
        }
        var a = new Vector2(start.X, start.Z);
        var b = new Vector2(to.X, to.Z);
        var blocked = mesh.Walk(triangle, a, b, filter, work, out var point, out var normal);
        if (blocked && work != null) work.Blocked++;
        hit = new NavMeshHit
        {
            Position = new Vector3(point.X, mesh.Height, point.Y),
            Normal = blocked ? new Vector3(normal.X, 0, normal.Y) : Vector3.Zero,
            Distance = Vector2.Distance(a, point),
            Mask = 1 << mesh.AreaOf(triangle),
            Hit = blocked,
        };
        return blocked;
    }

    bool FindNearest(Vector3 point, NavMeshQueryFilter filter, ReferenceRaycastWork? work, out ReferenceNavMesh surface, out int triangle, out Vector3 nearest)
    {
        Refresh();
        var extent = world.QueryExtent;
        var found = (mesh: (ReferenceNavMesh)null!, triangle: -1, nearest: point, best: float.PositiveInfinity);
        if (world.GetMesh(filter.AgentTypeId) is { } main) Consider(ref found, MeshOf(main), point, extent, filter, work);
        // A tight pass over the pieces' boxes, as the engine's filing of them spares it most of them.
        foreach (ref readonly var piece in CollectionsMarshal.AsSpan(pieces))
            if (piece.AgentTypeId == filter.AgentTypeId && point.X >= piece.Low.X - extent && point.X <= piece.High.X + extent
                && point.Z >= piece.Low.Y - extent && point.Z <= piece.High.Y + extent)
                Consider(ref found, piece.Mesh, point, extent, filter, work);
        (surface, triangle, nearest) = (found.mesh, found.triangle, found.nearest);
        return triangle >= 0;
    }

    static void Consider(ref (ReferenceNavMesh mesh, int triangle, Vector3 nearest, float best) found, ReferenceNavMesh mesh, Vector3 point, float extent,
        NavMeshQueryFilter filter, ReferenceRaycastWork? work)
    {
        if (!mesh.MayReach(point, extent) || !mesh.FindNearest(point, extent, filter, work, out var t, out var p)) return;
        var distance = Vector3.DistanceSquared(point, p);
        if (distance < found.best) found = (mesh, t, p, distance);
    }

    ReferenceNavMesh MeshOf(NavMeshData data)
    {
        if (!mains.TryGetValue(data, out var mesh)) mains[data] = mesh = new ReferenceNavMesh(data);
        return mesh;
    }

    /// <summary>The pieces in the order they were added, taken again when the world's navigation changed.</summary>
    void Refresh()
    {
        if (revision == world.Revision) return;
        pieces.Clear();
        foreach (var piece in world.Pieces)
        {
            var mesh = new ReferenceNavMesh(piece.Data);
            pieces.Add(new Piece(piece.AgentTypeId, mesh.Min, mesh.Max, mesh));
        }
        mains.Clear();
        revision = world.Revision;
    }
}
