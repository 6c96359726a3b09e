/*
 * Turns a polyline into a list of unindexed triangles: each pair of neighbouring points becomes
 * one quad of six vertices. Positions, Uvs and Colors run in parallel, so one index describes the
 * same vertex in all three. Build appends after what is already there, so several strips can share
 * the lists; Clear must run before geometry is rebuilt from scratch.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>Builds a strip of triangles along points, its width and colour running linearly from the first point to the last.</summary>
internal sealed class Ribbon
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
    }

    /// <summary>
    /// Appends the strip; the width at fraction t along the points (0..1) is the start-to-end lerp
    /// times <paramref name="widthScale"/>. Rebuilt every frame, so it writes into its lists in place.
    /// </summary>
    public void Build(IReadOnlyList<Vector3> points, float startWidth, float endWidth, float widthScale, Color startColor, Color endColor,
        LineAlignment alignment, Vector3 cameraPosition)
    {
        var count = points.Count;
        // A single point has no direction, and the division by count - 1 below would be by zero.
        if (count < 2) return;
        var first = Positions.Count;
        var corners = (count - 1) * 6;
        // SetCount leaves new slots unset, so the loop must write all of them; three points give
        // 12 corners. The spans come afterwards because growing a list can replace its backing
        // array.
        CollectionsMarshal.SetCount(Positions, first + corners);
        CollectionsMarshal.SetCount(Uvs, first + corners);
        CollectionsMarshal.SetCount(Colors, first + corners);
        var positions = CollectionsMarshal.AsSpan(Positions)[first..];
        var uvs = CollectionsMarshal.AsSpan(Uvs)[first..];
        var colors = CollectionsMarshal.AsSpan(Colors)[first..];
        Vector3 previousLeft = default, previousRight = default;
        Color previousColor = default;
        float previousT = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / (count - 1);
            // Inner points use the direction between both neighbours, so adjoining quads share an
            // edge without gaps.
            var tangent = i == 0 ? points[1] - points[0] : i == count - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            var normal = alignment == LineAlignment.Flat ? Vector3.UnitY : cameraPosition - points[i];
            var side = Vector3.Cross(tangent, normal);
            // Coincident points, or a tangent parallel to the normal, give a near-zero cross
            // product that can't be normalized.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var half = side * (MathUtil.LerpUnclamped(startWidth, endWidth, t) * widthScale * 0.5f);
            var left = points[i] - half;
            var right = points[i] + half;
            var c = Color.Lerp(startColor, endColor, t);
            if (i > 0)
            {
                // The first point only seeds the previous edge; point 2 then fills slots 6 to 11.
                var k = (i - 1) * 6;
                positions[k] = previousLeft; positions[k + 1] = previousRight; positions[k + 2] = right;
                positions[k + 3] = previousLeft; positions[k + 4] = right; positions[k + 5] = left;
                uvs[k] = new(previousT, 0); uvs[k + 1] = new(previousT, 1); uvs[k + 2] = new(t, 1);
                uvs[k + 3] = new(previousT, 0); uvs[k + 4] = new(t, 1); uvs[k + 5] = new(t, 0);
                colors[k] = previousColor; colors[k + 1] = previousColor; colors[k + 2] = c;
                colors[k + 3] = previousColor; colors[k + 4] = c; colors[k + 5] = c;
            }
            previousLeft = left;
            previousRight = right;
            previousColor = c;
            previousT = t;
        }
    }
}
