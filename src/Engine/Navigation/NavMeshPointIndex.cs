using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>
/// Finds the triangle a mesh point lies on as the nearest-point search does (the first allowed
/// triangle of the point's lookup cell whose nearest point is at distance 0), reading a few
/// triangles instead of the cell's whole list. The cells are split into squares (up to 8 x 8 for a
/// long list), each listing, in the cell's ascending order, the cell's triangles that come within a
/// margin of the square; of those, a triangle whose edge has the point farther than the margin on
/// its outside is passed over without its nearest point being computed.
/// The margin is what rounding may add: a point within rounding of an edge's line counts as on its
/// side, and near a thin triangle's sharp corner that reaches beyond the corner by the rounding over
/// the corner's sine. So each triangle's margin grows with its longest edge squared over its area
/// and with the size of the coordinates, at 16 times the estimate (which is itself more than twice
/// the farthest reach found in thirty million tries on thin and skewed triangles); it is unbounded
/// for a flat triangle, which every square of its cells then lists and no point passes over.
/// </summary>
internal sealed class NavMeshPointIndex
{
    const int MaxSplit = 8;
    /// <summary>The relative rounding of one float operation.</summary>
    const double Epsilon = 1.2e-7;
    /// <summary>How many times the estimated rounding a margin is.</summary>
    const double Safety = 16;

    /// <summary>
    /// A triangle's corners, its edges (each the same difference the nearest-point computation
    /// takes) and, for each edge, how far below zero the cross product of the edge and the point's
    /// offset may go before the point lies beyond the margin.
    /// </summary>
    readonly record struct Corners(Vector2 A, Vector2 B, Vector2 C, float BeyondAB, float BeyondBC, float BeyondCA)
    {
        public readonly Vector2 AB = B - A, BC = C - B, CA = A - C;
    }

    readonly NavMeshTriangleGrid grid;
    readonly Corners[] corners;
    readonly byte[] split;
    readonly int[] firstSquare;
    readonly int[] squareStart;
    readonly int[] items;

    public NavMeshPointIndex(NavMeshTriangleGrid grid, Vector2[] vertices, int[] triangles)
    {
        this.grid = grid;
        var reach = LargestCoordinate(grid, vertices);
        var margins = Margins(grid, vertices, triangles, reach);
        corners = new Corners[margins.Length];
        for (var t = 0; t < margins.Length; t++)
        {
            var (a, b, c) = (vertices[triangles[t * 3]], vertices[triangles[t * 3 + 1]], vertices[triangles[t * 3 + 2]]);
            corners[t] = new Corners(a, b, c, Beyond(a, b, margins[t]), Beyond(b, c, margins[t]), Beyond(c, a, margins[t]));
        }
        var cells = grid.Columns * grid.Rows;
        split = new byte[cells];
        firstSquare = new int[cells + 1];
        for (var cell = 0; cell < cells; cell++)
        {
            split[cell] = SplitFor(grid.Cell(cell % grid.Columns, cell / grid.Columns).Length);
            firstSquare[cell + 1] = firstSquare[cell] + split[cell] * split[cell];
        }
        squareStart = new int[firstSquare[cells] + 1];
        items = FillSquares(vertices, triangles, margins, Safety * Epsilon * reach);
    }

    /// <summary>
    /// The first allowed triangle of the point's cell whose nearest point lies at distance 0, and
    /// that nearest point; false when the point lies outside the grid (whose clamping chooses its
    /// cell) or on no allowed triangle of its cell.
    /// </summary>
    public bool TryFindHolding(Vector2 p, NavMeshQueryFilter filter, byte[] areas, out int triangle, out Vector2 held)
    {
        (triangle, held) = (-1, default);
        var u = (p.X - grid.Origin.X) / grid.CellSize;
        var v = (p.Y - grid.Origin.Y) / grid.CellSize;
        if (!(u >= 0 && u < grid.Columns && v >= 0 && v < grid.Rows)) return false;
        // The grid's own cell of the point (the same division), whose list the squares' lists are drawn from.
        var (cx, cz) = ((int)MathF.Floor(u), (int)MathF.Floor(v));
        var cell = cz * grid.Columns + cx;
        var s = split[cell];
        var square = firstSquare[cell] + System.Math.Min((int)((v - cz) * s), s - 1) * s + System.Math.Min((int)((u - cx) * s), s - 1);
        for (var i = squareStart[square]; i < squareStart[square + 1]; i++)
        {
            var t = items[i];
            if (!filter.Allows(areas[t])) continue;
            ref readonly var k = ref corners[t];
            // A point beyond the margin outside an edge fails the nearest-point computation's first test too.
            var ab = NavGeometry.Cross(k.AB, p - k.A);
            if (ab < k.BeyondAB) continue;
            var bc = NavGeometry.Cross(k.BC, p - k.B);
            if (bc < k.BeyondBC) continue;
            var ca = NavGeometry.Cross(k.CA, p - k.C);
            if (ca < k.BeyondCA) continue;
            // That first test itself: the point, at distance 0.
            if (ab >= 0 && bc >= 0 && ca >= 0) { (triangle, held) = (t, p); return true; }
            var nearest = NavGeometry.ClosestOnTriangle(p, k.A, k.B, k.C);
            if (Vector2.Distance(nearest, p) != 0) continue;
            (triangle, held) = (t, nearest);
            return true;
        }
        return false;
    }

    int[] FillSquares(Vector2[] vertices, int[] triangles, double[] margins, double squareMargin)
    {
        var filled = new List<int>();
        var squares = Enumerable.Range(0, MaxSplit * MaxSplit).Select(_ => new List<int>()).ToArray();
        for (var cell = 0; cell < split.Length; cell++)
        {
            var (cx, cz) = (cell % grid.Columns, cell / grid.Columns);
            var s = split[cell];
            var side = (double)grid.CellSize / s;
            var low = new Vector2D(grid.Origin.X + (double)cx * grid.CellSize, grid.Origin.Y + (double)cz * grid.CellSize);
            foreach (var t in grid.Cell(cx, cz))
            {
                // A point's square comes from its coordinates with rounding too.
                var reach = margins[t] + squareMargin;
                var (a, b, c) = (Corner(vertices, triangles, t, 0), Corner(vertices, triangles, t, 1), Corner(vertices, triangles, t, 2));
                var (z0, z1) = SquareRange(System.Math.Min(a.Z, System.Math.Min(b.Z, c.Z)) - low.Z, System.Math.Max(a.Z, System.Math.Max(b.Z, c.Z)) - low.Z, side, reach, s);
                for (var z = z0; z <= z1; z++)
                {
                    var (bandLow, bandHigh) = (low.Z + z * side - reach, low.Z + (z + 1) * side + reach);
                    var (fromX, toX) = (double.PositiveInfinity, double.NegativeInfinity);
                    foreach (var (p, q) in (ReadOnlySpan<(Vector2D, Vector2D)>)[(a, b), (b, c), (c, a)]) ClipToBand(p, q, bandLow, bandHigh, ref fromX, ref toX);
                    if (fromX > toX) continue;
                    var (x0, x1) = SquareRange(fromX - low.X, toX - low.X, side, reach, s);
                    for (var x = x0; x <= x1; x++) squares[z * s + x].Add(t);
                }
            }
            for (var square = 0; square < s * s; square++)
            {
                filled.AddRange(squares[square]);
                squares[square].Clear();
                squareStart[firstSquare[cell] + square + 1] = filled.Count;
            }
        }
        return filled.ToArray();
    }

    /// <summary>
    /// Widens the stretch of x by the part of the edge within the band of z. A point within the margin
    /// of the triangle lies within the margin (in x and in z) of a point of it, so the triangle's part in
    /// a row's band widened by the margin, widened by it in x, holds every such point of the row.
    /// </summary>
    static void ClipToBand(Vector2D p, Vector2D q, double bandLow, double bandHigh, ref double fromX, ref double toX)
    {
        var (enter, leave) = (0d, 1d);
        var dz = q.Z - p.Z;
        if (dz == 0)
        {
            if (p.Z < bandLow || p.Z > bandHigh) return;
        }
        else
        {
            var (atLow, atHigh) = ((bandLow - p.Z) / dz, (bandHigh - p.Z) / dz);
            enter = System.Math.Max(enter, System.Math.Min(atLow, atHigh));
            leave = System.Math.Min(leave, System.Math.Max(atLow, atHigh));
            if (enter > leave) return;
        }
        foreach (var at in (ReadOnlySpan<double>)[enter, leave])
        {
            var x = p.X + (q.X - p.X) * at;
            (fromX, toX) = (System.Math.Min(fromX, x), System.Math.Max(toX, x));
        }
    }

    /// <summary>The squares along one side (from the cell's corner) that a stretch widened by the reach covers.</summary>
    static (int first, int last) SquareRange(double from, double to, double side, double reach, int s) => (
        (int)System.Math.Clamp(System.Math.Floor((from - reach) / side), 0, s - 1),
        (int)System.Math.Clamp(System.Math.Floor((to + reach) / side), 0, s - 1));

    /// <summary>A power of two, so a point's square within its cell is found without rounding.</summary>
    static byte SplitFor(int listed)
    {
        var s = 1;
        while (s < MaxSplit && s * s * 2 < listed) s *= 2;
        return (byte)s;
    }

    /// <summary>The largest coordinate a point in the grid may have: what the rounding of its differences scales with.</summary>
    static double LargestCoordinate(NavMeshTriangleGrid grid, Vector2[] vertices)
    {
        var largest = 0d;
        foreach (var v in vertices) largest = System.Math.Max(largest, System.Math.Max(System.Math.Abs(v.X), System.Math.Abs(v.Y)));
        return largest + grid.CellSize;
    }

    /// <summary>
    /// Each triangle's margin: the rounding of products of the point's offsets from the corners (as
    /// large as the coordinates and those offsets, a point lying in a cell the triangle reaches into)
    /// over the sine of the sharpest corner, which is at least twice the area over the longest edge
    /// squared; unbounded for a flat triangle.
    /// </summary>
    static double[] Margins(NavMeshTriangleGrid grid, Vector2[] vertices, int[] triangles, double reach)
    {
        var cellDiagonal = grid.CellSize * System.Math.Sqrt(2);
        var margins = new double[triangles.Length / 3];
        for (var t = 0; t < margins.Length; t++)
        {
            var (a, b, c) = (Corner(vertices, triangles, t, 0), Corner(vertices, triangles, t, 1), Corner(vertices, triangles, t, 2));
            var longest = System.Math.Max((b - a).Length, System.Math.Max((c - b).Length, (a - c).Length));
            var twiceArea = System.Math.Abs((b - a).Cross(c - a));
            var margin = Safety * Epsilon * (reach + cellDiagonal + 2 * longest) * (1 + longest * longest / twiceArea);
            margins[t] = double.IsFinite(margin) ? margin : double.PositiveInfinity;
        }
        return margins;
    }

    /// <summary>The edge's cross product with an offset lying the margin outside it (none for an unbounded margin).</summary>
    static float Beyond(Vector2 from, Vector2 to, double margin) => (float)(-margin * (new Vector2D(to) - new Vector2D(from)).Length);

    static Vector2D Corner(Vector2[] vertices, int[] triangles, int t, int corner) => new(vertices[triangles[t * 3 + corner]]);

}
