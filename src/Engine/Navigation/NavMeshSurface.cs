using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>One mesh as the queries use it: its data, its own path search and its box on the sea plane.</summary>
internal sealed class NavMeshSurface(NavMeshData data)
{
    readonly float minX = data.MinCorner.X, maxX = data.MaxCorner.X, minZ = data.MinCorner.Y, maxZ = data.MaxCorner.Y;

    public NavMeshData Data { get; } = data;
    public NavMeshPathfinder Finder { get; } = new(data);

    /// <summary>Whether the point may lie within the distance of the mesh: a cheap test on its box before the search.</summary>
    public bool MayReach(Vector3 point, float maxDistance) =>
        point.X >= minX - maxDistance && point.X <= maxX + maxDistance && point.Z >= minZ - maxDistance && point.Z <= maxZ + maxDistance;
}
