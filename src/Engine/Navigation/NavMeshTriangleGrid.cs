/*
 * Buckets triangle indices into square cells so that a search near a point reads a few short lists
 * instead of the whole mesh. The constructor fixes the cell size and grid dimensions, then walks
 * the triangles twice, first to count the entries per cell and then to write them into one shared
 * array. Searches map a point to its cell and widen ring by ring, stopping once a ring's lower
 * bound exceeds their best distance.
 */
using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>A uniform grid over the mesh: for each cell, the triangles whose boxes reach into it.</summary>
internal sealed class NavMeshTriangleGrid
{
    const int MaxCellsPerSide = 512;

    readonly Vector2 origin;
    readonly int[] cellStart;
    readonly int[] items;

    public NavMeshTriangleGrid(Vector2[] vertices, int[] triangles)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in vertices) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        if (vertices.Length == 0) min = max = Vector2.Zero;
        var triangleCount = triangles.Length / 3;
        var extent = max - min;
        // Aims at about one cell per triangle: a 100 by 50 box with 200 triangles gives the root
        // of 25, so 5.
        var cell = MathF.Sqrt(MathF.Max(extent.X * extent.Y, 1f) / MathF.Max(triangleCount, 1));
        cell = MathF.Max(cell, MathF.Max(extent.X, extent.Y) / MaxCellsPerSide);
        CellSize = MathF.Max(cell, 0.5f);
        origin = min;
        // The extra column gives a vertex on the far border its own cell: extent 100 at size 5 has
        // x = 100 in column 20 of 0 to 20.
        Columns = System.Math.Max(1, (int)MathF.Ceiling(extent.X / CellSize) + 1);
        Rows = System.Math.Max(1, (int)MathF.Ceiling(extent.Y / CellSize) + 1);

        var counts = new int[Columns * Rows + 1];
        ForEachCell(vertices, triangles, (cellIndex, _) => counts[cellIndex + 1]++);
        // Running sums turn counts into start offsets: 2, 0, 3 become 0, 2, 2, 5.
        for (var i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        cellStart = (int[])counts.Clone();
        items = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        // Triangles are visited in ascending order, so each cell's list ascends; NavMeshQuery
        // relies on that to settle ties on the lowest index.
        ForEachCell(vertices, triangles, (cellIndex, triangle) => items[fill[cellIndex]++] = triangle);
    }

    public float CellSize { get; }
    public Vector2 Origin => origin;
    public int Columns { get; }
    public int Rows { get; }

    void ForEachCell(Vector2[] vertices, int[] triangles, Action<int, int> visit)
    {
        for (var t = 0; t < triangles.Length / 3; t++)
        {
            var a = vertices[triangles[t * 3]];
            var b = vertices[triangles[t * 3 + 1]];
            var c = vertices[triangles[t * 3 + 2]];
            var (x0, z0) = CellOf(Vector2.Min(a, Vector2.Min(b, c)));
            var (x1, z1) = CellOf(Vector2.Max(a, Vector2.Max(b, c)));
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    visit(z * Columns + x, t);
        }
    }

    public (int x, int z) CellOf(Vector2 p) => (
        System.Math.Clamp((int)MathF.Floor((p.X - origin.X) / CellSize), 0, Columns - 1),
        System.Math.Clamp((int)MathF.Floor((p.Y - origin.Y) / CellSize), 0, Rows - 1));

    /// <summary>The triangles listed in a cell (a triangle may be listed in several cells).</summary>
    public ReadOnlySpan<int> Cell(int x, int z)
    {
        var index = z * Columns + x;
        return items.AsSpan(cellStart[index], cellStart[index + 1] - cellStart[index]);
    }

    /// <summary>How far a point lies from the nearest cell of the ring at Chebyshev distance k around its own cell, at least.</summary>
    public float RingDistance(int k) => MathF.Max(0, (k - 1) * CellSize);
}
