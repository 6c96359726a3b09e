using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>
/// What a map's navigation mesh is made from, on the sea plane (each point is x and z): the sea's
/// outline, the islands cut out of it, and areas painted onto the water (a later area wins where
/// two overlap; the rest is area 0).
/// </summary>
public sealed class NavMeshBuildSource
{
    public NavMeshBuildSource(IReadOnlyList<Vector2> seaOutline) => SeaOutline = seaOutline.ToArray();

    /// <summary>A sea rectangle from its two corners.</summary>
    public static NavMeshBuildSource Rectangle(float minX, float minZ, float maxX, float maxZ) =>
        new([new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)]);

    public Vector2[] SeaOutline { get; }
    public List<Vector2[]> Islands { get; } = new();
    public List<(Vector2[] outline, int area)> Areas { get; } = new();

    /// <summary>The height of the water surface.</summary>
    public float Height { get; set; }

    public NavMeshBuildSource AddIsland(params Vector2[] outline)
    {
        Islands.Add(outline);
        return this;
    }

    /// <summary>Adds the world outline of every island collider given (those with fewer than three points are skipped).</summary>
    public NavMeshBuildSource AddIslands(IEnumerable<Physics.PolygonCollider> islands)
    {
        foreach (var island in islands)
            if (island.Points.Length >= 3) Islands.Add(island.WorldOutline());
        return this;
    }

    /// <summary>Adds the land of a terrain that rises above the water surface (<see cref="Height"/>) as islands.</summary>
    public NavMeshBuildSource AddLand(Physics.TerrainCollider terrain)
    {
        if (terrain.Data == null) return this;
        var origin = terrain.Transform.Position;
        Islands.AddRange(TerrainCoastline.Outlines(terrain.Data, new Vector2(origin.X, origin.Z), Height - origin.Y));
        return this;
    }

    public NavMeshBuildSource AddArea(int area, params Vector2[] outline)
    {
        if (area is < 0 or >= NavMeshQueryFilter.AreaCount) throw new ArgumentOutOfRangeException(nameof(area), "[Navigation] areas are 0 to 31");
        Areas.Add((outline, area));
        return this;
    }
}
