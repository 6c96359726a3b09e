/*
 * Answers point, ray and box queries against a height field, turning world points into field
 * coordinates by subtracting the object's position. RaycastShape clips the ray to the field's
 * bounds, marches until a sample is at or below ground, bisects that last step and takes the
 * normal from nearby heights. Without Data, rays and boxes miss and the bounds have no size.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// Ground from a height field, its corner at the object's position (terrain is never turned or
/// scaled). Overlap tests against it compare the other shape's box with the highest ground below it.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>
    /// Twelve halvings leave 1/4096 of a march step: with cells 2 wide the step is 1, refined to
    /// about 0.00024.
    /// </summary>
    const int RefineSteps = 12;

    public HeightField? Data { get; set { field = value; ShapeChanged(); } }

    /// <summary>Whether the terrain covers a world point in x and z (edges included).</summary>
    public bool Covers(Vector3 worldPosition)
    {
        if (Data == null) return false;
        var o = Transform.Position;
        return Data.Covers(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>The ground height at a world point, measured from the terrain's own height.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (Data == null) return 0;
        var o = Transform.Position;
        return Data.Sample(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        if (Data == null) return Transform.Position;
        var o = Transform.Position;
        var x = System.Math.Clamp(point.X - o.X, 0, Data.Width);
        var z = System.Math.Clamp(point.Z - o.Z, 0, Data.Length);
        var ground = o.Y + Data.Sample(x, z);
        // Unchanged by clamping means over the field. Points below the lowest height count as
        // outside, and the answer is then the ground at the clamped x and z.
        var inside = x == point.X - o.X && z == point.Z - o.Z && point.Y <= ground && point.Y >= o.Y + Data.MinHeight;
        return inside ? point : new Vector3(o.X + x, ground, o.Z + z);
    }

    internal override Bounds ComputeBounds()
    {
        var o = Transform.Position;
        if (Data == null) return new Bounds(o, Vector3.Zero);
        return Bounds.FromMinMax(o + new Vector3(0, Data.MinHeight, 0), o + new Vector3(Data.Width, Data.MaxHeight, Data.Length));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (Data == null) return false;
        var o = Transform.Position;
        var bounds = ComputeBounds();
        // Flat ground has bounds of no height; the margin lets a ray from above enter over the
        // surface, where Below is still false.
        bounds.Expand(0.001f);
        if (!bounds.IntersectRay(origin, unitDirection, out var enter)) return false;
        var exit = ExitDistance(bounds, origin, unitDirection);
        var end = MathF.Min(exit, maxDistance);
        if (enter > end) return false;
        // Entering at or below ground is a hit only when the entry lies ahead of the origin; a ray
        // starting there misses.
        if (Below(origin + unitDirection * enter)) return enter > 0 && Hit(enter, out distance, out normal);

        // March in steps of half a cell, then halve the last step until it is fine enough.
        var step = MathF.Min(Data.CellWidth, Data.CellLength) * 0.5f;
        var previous = enter;
        for (var t = enter + step; ; t += step)
        {
            var clamped = MathF.Min(t, end);
            if (Below(origin + unitDirection * clamped))
            {
                // Through the halving lo stays above ground and hi at or below it, so hi is the
                // end to report.
                var lo = previous;
                var hi = clamped;
                for (var k = 0; k < RefineSteps; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Below(origin + unitDirection * mid)) hi = mid; else lo = mid;
                }
                return Hit(hi, out distance, out normal);
            }
            if (clamped >= end) return false;
            previous = clamped;
        }

        bool Below(Vector3 p) => p.Y <= o.Y + Data.Sample(p.X - o.X, p.Z - o.Z);

        bool Hit(float t, out float d, out Vector3 n)
        {
            d = t;
            var p = origin + unitDirection * t - o;
            // Heights are compared e to either side, so the slope along x is dx / 2e and the
            // upward normal is (-dx, 2e, -dz). With e = 0.5 and a rise of 1 along x it is (-1, 1,
            // 0) before normalizing.
            var e = MathF.Min(Data.CellWidth, Data.CellLength) * 0.5f;
            var dx = Data.Sample(p.X + e, p.Z) - Data.Sample(p.X - e, p.Z);
            var dz = Data.Sample(p.X, p.Z + e) - Data.Sample(p.X, p.Z - e);
            n = Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
            return true;
        }
    }

    static float ExitDistance(Bounds bounds, Vector3 origin, Vector3 direction)
    {
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f) continue;
            // On each axis the ray leaves by the face it heads for; the nearest of these crossings
            // ends its way through the box.
            var t = ((d > 0 ? bounds.Max[axis] : bounds.Min[axis]) - origin[axis]) / d;
            exit = MathF.Min(exit, t);
        }
        return exit;
    }

    /// <summary>Whether a box reaches down to the ground below it.</summary>
    internal bool TouchesBox(Bounds box)
    {
        if (Data == null) return false;
        var o = Transform.Position;
        var terrain = ComputeBounds();
        // Without this, a box wholly under the lowest ground would pass the height comparison
        // below.
        if (!terrain.Intersects(box)) return false;
        var ground = o.Y + Data.MaxHeightIn(box.Min.X - o.X, box.Min.Z - o.Z, box.Max.X - o.X, box.Max.Z - o.Z);
        return box.Min.Y <= ground;
    }
}
