using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Navigation;

/// <summary>
/// Navigation queries on the current world (<see cref="World.Current"/>); see <see cref="NavMeshWorld"/>.
/// The overloads that take only an area mask use the mesh of agent type 0.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    // The mask overloads only read their filter, and nearly all of them ask for every area: that
    // one is kept, any other mask gets a filter of its own (a query may run on a route job's thread).
    static readonly NavMeshQueryFilter AllAreasFilter = new(0, AllAreas);

    static NavMeshQueryFilter FilterFor(int areaMask) => areaMask == AllAreas ? AllAreasFilter : new NavMeshQueryFilter(0, areaMask);

    public static NavMeshWorld Current => NavMeshWorld.For(World.Current);

    public static int PathfindingIterationsPerFrame
    {
        get => Current.PathfindingIterationsPerFrame;
        set => Current.PathfindingIterationsPerFrame = System.Math.Max(1, value);
    }

    public static void AddNavMeshData(NavMeshData data) => Current.Add(data);
    public static void RemoveNavMeshData(int agentTypeId) => Current.Remove(agentTypeId);

    /// <summary>Adds a mesh moved by the offset beside its agent type's main mesh (see <see cref="NavMeshPiece"/>).</summary>
    public static NavMeshPiece AddNavMeshPiece(NavMeshData source, Vector3 offset) => Current.AddPiece(source, offset);
    public static bool RemoveNavMeshPiece(NavMeshPiece? piece) => Current.RemovePiece(piece);

    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask) =>
        Current.SamplePosition(point, out hit, maxDistance, FilterFor(areaMask));

    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter) =>
        Current.SamplePosition(point, out hit, maxDistance, filter);

    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path) =>
        Current.CalculatePath(from, to, FilterFor(areaMask), path);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshQueryFilter filter, NavMeshPath path) =>
        Current.CalculatePath(from, to, filter, path);

    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask) =>
        Current.Raycast(from, to, out hit, FilterFor(areaMask));

    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, NavMeshQueryFilter filter) =>
        Current.Raycast(from, to, out hit, filter);
}
