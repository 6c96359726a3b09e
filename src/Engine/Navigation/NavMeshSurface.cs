using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>One mesh as the queries use it: its data and its own path search.</summary>
internal sealed class NavMeshSurface(NavMeshData data)
{
    public NavMeshData Data { get; } = data;
    public NavMeshPathfinder Finder { get; } = new(data);

    /// <summary>Whether the point may lie within the distance of the mesh's box on the sea plane (a cheap test before the search).</summary>
    public bool MayReach(Vector3 point, float maxDistance) =>
        point.X >= Data.MinCorner.X - maxDistance && point.X <= Data.MaxCorner.X + maxDistance
        && point.Z >= Data.MinCorner.Y - maxDistance && point.Z <= Data.MaxCorner.Y + maxDistance;
}
