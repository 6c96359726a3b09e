using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Database;

/// <summary>
/// Where a stored captain's ship may appear, decided on its class template before any object is
/// made: on the navigation mesh at the stored position, else at the start position nearest to
/// it, else nowhere. Queries use the filter of the template's navigation agent.
/// </summary>
public static class PlayerSpawnPlacement
{
    /// <summary>How far from a point the mesh may lie for the point to count as on it.</summary>
    public const float SearchRadius = 1.0f;

    /// <summary>
    /// The spawn point for a player made from the template. <paramref name="navMesh"/> tells whether
    /// the template sails on the navigation mesh; when it does not, the stored position comes back
    /// untouched and the caller places the ship itself.
    /// </summary>
    public static bool TryResolve(Player template, Vector3 requested, out Vector3 position, out bool navMesh)
    {
        position = requested;
        if (template.movement is not PlayerNavMeshMovement mover)
        {
            navMesh = false;
            return true;
        }
        navMesh = true;
        var agent = mover.agent ?? template.GetComponent<NavMeshAgent>();
        if (agent == null)
        {
            ServerJoinDiagnostics.RecordPlacement(fallback: false, rejected: true);
            return false;
        }
        var filter = agent.Filter;
        if (TryProject(requested, filter, out position))
        {
            ServerJoinDiagnostics.RecordPlacement(fallback: false, rejected: false);
            return true;
        }
        // A stored point that is not even a number says nothing about where the ship was.
        var from = Finite(requested) ? requested : Vector3.Zero;
        var start = NetworkManagerMMO.singleton?.GetNearestStartPosition(from);
        var found = start != null && TryProject(start.Position, filter, out position);
        ServerJoinDiagnostics.RecordPlacement(fallback: true, rejected: !found);
        return found;
    }

    /// <summary>The nearest mesh point within <see cref="SearchRadius"/> of the point.</summary>
    public static bool TryProject(Vector3 point, NavMeshQueryFilter filter, out Vector3 position)
    {
        position = point;
        if (!Finite(point) || !NavMesh.SamplePosition(point, out var hit, SearchRadius, filter)) return false;
        position = hit.Position;
        return true;
    }

    public static bool Finite(Vector3 point) => float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z);
}
