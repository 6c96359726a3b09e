/*
 * Files a mesh's triangles in a uniform grid, so that a search can start at a point's cell and
 * look outward ring by ring. The constructor does all the filing once; CellOf, Cell and
 * RingDistance then only read the result.
 */
using System.Numerics;

namespace Zav.Tests.Support.Navigation;

/// <summary>The mesh's lookup grid as the reference raycast keeps it: for each cell, the triangles whose boxes reach into it, ascending.</summary>
sealed class ReferenceTriangleGrid
{
    const int MaxCellsPerSide = 512;

    readonly Vector2 origin;
    readonly int[][] cells;

    public ReferenceTriangleGrid(Vector2[] vertices, int[] triangles)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in vertices) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        if (vertices.Length == 0) min = max = Vector2.Zero;
        var triangleCount = triangles.Length / 3;
        var extent = max - min;
        // Aims at about one triangle per cell: 100 by 100 units with 400 triangles gives
        // sqrt(10000 / 400) = 5. The two steps below can only enlarge it.
        var cell = MathF.Sqrt(MathF.Max(extent.X * extent.Y, 1f) / MathF.Max(triangleCount, 1));
        cell = MathF.Max(cell, MathF.Max(extent.X, extent.Y) / MaxCellsPerSide);
        CellSize = MathF.Max(cell, 0.5f);
        origin = min;
        // The added column takes points on the far edge: 100 units at size 5 put them at index 20,
        // the last of 21.
        Columns = Math.Max(1, (int)MathF.Ceiling(extent.X / CellSize) + 1);
        Rows = Math.Max(1, (int)MathF.Ceiling(extent.Y / CellSize) + 1);
        var filling = Enumerable.Range(0, Columns * Rows).Select(_ => new List<int>()).ToArray();
        for (var t = 0; t < triangleCount; t++)
        {
            var a = vertices[triangles[t * 3]];
            var b = vertices[triangles[t * 3 + 1]];
            var c = vertices[triangles[t * 3 + 2]];
            var (x0, z0) = CellOf(Vector2.Min(a, Vector2.Min(b, c)));
            var (x1, z1) = CellOf(Vector2.Max(a, Vector2.Max(b, c)));
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    filling[z * Columns + x].Add(t);
        }
        cells = filling.Select(c => c.ToArray()).ToArray();
    }

    public float CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>
    /// A point outside the grid is clamped to a border cell, so the result is a valid index.
    /// </summary>
    public (int x, int z) CellOf(Vector2 p) => (
        Math.Clamp((int)MathF.Floor((p.X - origin.X) / CellSize), 0, Columns - 1),
        Math.Clamp((int)MathF.Floor((p.Y - origin.Y) / CellSize), 0, Rows - 1));

    public int[] Cell(int x, int z) => cells[z * Columns + x];

    /// <summary>
    /// A lower bound on the distance to cells k rings out, as the point may touch its own cell's
    /// edge: k = 3 at size 5 gives 10.
    /// </summary>
    public float RingDistance(int k) => MathF.Max(0, (k - 1) * CellSize);
}
