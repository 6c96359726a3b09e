/*
 * Builds the list of test segments for one mesh, mixing random ones with those that hit corners,
 * edges and limits exactly. Around works in plan, with world z as the second coordinate, and its
 * local functions pick points there; At adds a height when a segment is stored. All choices come
 * from one Random, so a seed gives the same list again, but a draw added in the middle changes all
 * that follow.
 */
using System.Numerics;
using Zav.Engine.Navigation;

namespace Zav.Tests.Support.Navigation;

/// <summary>
/// Segments for holding a mesh raycast against the reference, around one mesh: between random
/// points of its box and beyond, from its corners, from points on its edges and inside its
/// triangles, along its edges, out of the mesh, of zero length, above and below it, and with
/// coordinates that are not numbers.
/// </summary>
public static class RaycastSegments
{
    /// <summary>
    /// Returns 13 segments for each round of perKind and 15 with odd coordinates at the end. The
    /// mesh needs at least one triangle, because one is picked even when perKind is 0.
    /// </summary>
    public static List<(Vector3 from, Vector3 to)> Around(NavMeshData mesh, int seed, int perKind)
    {
        var random = new Random(seed);
        var (low, high) = Box(mesh);
        var size = high - low;
        float Between(float a, float b) => a + random.NextSingle() * (b - a);
        // Reaches a tenth of the size past each side: a box from 0 to 100 gives points from -10 to
        // 110.
        Vector2 Anywhere() => new(Between(low.X - size.X / 10, high.X + size.X / 10), Between(low.Y - size.Y / 10, high.Y + size.Y / 10));
        Vector2 Corner(int t, int i) => Flat(mesh.GetVertex(Triangle(mesh, t)[i]));
        // One time in four it takes the exact middle of the edge.
        Vector2 OnEdge(int t, int i) => Vector2.Lerp(Corner(t, i), Corner(t, (i + 1) % 3), random.Next(4) == 0 ? 0.5f : random.NextSingle());
        Vector2 Inside(int t) => (Corner(t, 0) + Corner(t, 1) + Corner(t, 2)) / 3;
        Vector2 Near(Vector2 p, float reach) => p + new Vector2(Between(-reach, reach), Between(-reach, reach));
        int AnyTriangle() => random.Next(mesh.TriangleCount);
        // Five draws in eight stay on the mesh's height; the others lie 1.5 or 2.5 above or 1
        // below it.
        float Height() => mesh.Height + random.Next(8) switch { 0 => 1.5f, 1 => 2.5f, 2 => -1f, _ => 0f };
        Vector3 At(Vector2 p) => new(p.X, Height(), p.Y);

        var segments = new List<(Vector3, Vector3)>();
        void Add(Vector2 from, Vector2 to) => segments.Add((At(from), At(to)));
        for (var i = 0; i < perKind; i++)
        {
            Add(Anywhere(), Anywhere());
            var t = AnyTriangle();
            var corner = Corner(t, random.Next(3));
            Add(corner, Near(corner, 30));
            Add(corner, Corner(AnyTriangle(), random.Next(3)));
            var edge = OnEdge(t, random.Next(3));
            Add(edge, Near(edge, 30));
            Add(Near(edge, 30), edge);
            Add(Inside(t), Corner(AnyTriangle(), random.Next(3)));
            Add(Inside(t), OnEdge(AnyTriangle(), random.Next(3)));
            var side = random.Next(3);
            Add(Corner(t, side), Corner(t, (side + 1) % 3));
            Add(Near(Inside(t), 1e-3f), Near(Inside(t), 40));
            // The two side lengths together are never shorter than the box's diagonal, so the end
            // leaves the mesh: 30 by 40 gives a length of 70 against a diagonal of 50.
            Add(Inside(t), Inside(t) + Vector2.Normalize(Near(Vector2.Zero, 1)) * (size.X + size.Y));
            // Zero length in plan only: the two ends draw their heights separately and may stand
            // one above the other.
            Add(edge, edge);
            Add(corner, corner);
            Add(Near(edge, 1e-4f), Near(edge, 1e-4f));
        }
        var inside = At(Inside(AnyTriangle()));
        foreach (var odd in (ReadOnlySpan<float>)[float.NaN, float.PositiveInfinity, float.NegativeInfinity])
        {
            segments.Add((inside, inside with { X = odd }));
            segments.Add((inside, inside with { Z = odd }));
            segments.Add((inside, inside with { Y = odd }));
            segments.Add((inside with { X = odd }, inside));
            segments.Add((inside with { Y = odd }, inside));
        }
        return segments;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    static int[] Triangle(NavMeshData mesh, int t)
    {
        var (a, b, c) = mesh.GetTriangle(t);
        return [a, b, c];
    }

    static (Vector2 low, Vector2 high) Box(NavMeshData mesh)
    {
        // Starting from inverted infinities, the first vertex sets both corners.
        var (low, high) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
        for (var v = 0; v < mesh.VertexCount; v++) (low, high) = (Vector2.Min(low, Flat(mesh.GetVertex(v))), Vector2.Max(high, Flat(mesh.GetVertex(v))));
        return (low, high);
    }
}
