/*
 * Compares Gjk.Intersects with answers worked out by other means on seeded random shapes. Box
 * pairs are judged by SeparatingAxisOverlap, after SeparationMargin has sorted out those too close
 * to call; capsules are judged by the sampled distance from their core segment to the box. Fixed
 * seeds make a failing pair repeatable, as long as the order of the random draws stays the same.
 */
using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>The overlap test against independent formulas on many random pairs.</summary>
public class OverlapPropertyTests
{
    /// <summary>
    /// Normalizing four independent components gives a valid rotation about an arbitrary axis,
    /// though not an evenly spread one.
    /// </summary>
    static Quaternion RandomRotation(DeterministicRandom random) =>
        Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));

    /// <summary>
    /// Half sizes start at 0.2, so no box is flat.
    /// </summary>
    static Vector3 RandomHalf(DeterministicRandom random) => new(random.Range(0.2f, 2f), random.Range(0.2f, 2f), random.Range(0.2f, 2f));

    /// <summary>Separating axis test of two boxes: the 3 + 3 face normals and the 9 edge crossings.</summary>
    static bool SeparatingAxisOverlap(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        // The world directions of each box's own axes serve both as face normals and as edge
        // directions.
        Vector3[] a = [Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra)];
        Vector3[] b = [Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb)];
        var axes = new List<Vector3>(a.Concat(b));
        foreach (var x in a)
            foreach (var y in b)
            {
                var cross = Vector3.Cross(x, y);
                // Parallel edges give a cross product near zero, which has no usable direction.
                // Dropping it loses nothing, since the face normals already cover that case.
                if (cross.LengthSquared() > 1e-8f) axes.Add(Vector3.Normalize(cross));
            }
        var d = cb - ca;
        foreach (var axis in axes)
        {
            // The reach is half the length of the box's shadow on the axis: each half size counts
            // by how far its direction lines up with the axis.
            var reachA = MathF.Abs(Vector3.Dot(a[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(a[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(a[2], axis)) * ha.Z;
            var reachB = MathF.Abs(Vector3.Dot(b[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(b[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(b[2], axis)) * hb.Z;
            // One axis with a gap proves the boxes apart. With half sizes of 1 and centres 2.5
            // apart along x, 2.5 > 1 + 1 separates them; at exactly 2 they count as overlapping.
            if (MathF.Abs(Vector3.Dot(d, axis)) > reachA + reachB) return false;
        }
        return true;
    }

    /// <summary>How far apart two boxes are along the best separating axis (negative when they overlap).</summary>
    static float SeparationMargin(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        var best = float.NegativeInfinity;
        Vector3[] a = [Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra)];
        Vector3[] b = [Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb)];
        foreach (var axis in a.Concat(b))
        {
            var reachA = MathF.Abs(Vector3.Dot(a[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(a[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(a[2], axis)) * ha.Z;
            var reachB = MathF.Abs(Vector3.Dot(b[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(b[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(b[2], axis)) * hb.Z;
            // The largest value wins because a single axis with a gap is enough. Unturned boxes of
            // half size 1 give 0.5 at a distance of 2.5 and -0.5 at 1.5. Only the six face normals
            // are tried here, not the edge crossings.
            best = MathF.Max(best, MathF.Abs(Vector3.Dot(cb - ca, axis)) - reachA - reachB);
        }
        return best;
    }

    [Fact]
    public void Box_pairs_agree_with_the_separating_axis_test()
    {
        var random = new DeterministicRandom(42);
        var checkedPairs = 0;
        for (var i = 0; i < 3000; i++)
        {
            // The first box can stay at the origin because only the relative placement decides an
            // overlap.
            var ca = Vector3.Zero;
            var ra = RandomRotation(random);
            var ha = RandomHalf(random);
            var cb = new Vector3(random.Range(-4f, 4f), random.Range(-4f, 4f), random.Range(-4f, 4f));
            var rb = RandomRotation(random);
            var hb = RandomHalf(random);
            // Pairs that only graze each other are left out: rounding may go either way there.
            if (MathF.Abs(SeparationMargin(ca, ra, ha, cb, rb, hb)) < 1e-3f) continue;
            var expected = SeparatingAxisOverlap(ca, ra, ha, cb, rb, hb);
            var actual = Gjk.Intersects(ConvexShape.Box(ca, ra, ha), ConvexShape.Box(cb, rb, hb));
            Assert.True(expected == actual, $"pair {i}: expected {expected}, box b at {cb}");
            checkedPairs++;
        }
        // Guards against a pass without substance, should the grazing filter ever discard most
        // pairs.
        Assert.True(checkedPairs > 2500);
    }

    [Fact]
    public void Capsule_and_box_pairs_agree_with_the_nearest_distance()
    {
        var random = new DeterministicRandom(7);
        for (var i = 0; i < 3000; i++)
        {
            var rotation = RandomRotation(random);
            var half = RandomHalf(random);
            var box = ConvexShape.Box(Vector3.Zero, rotation, half);
            var a = new Vector3(random.Range(-4f, 4f), random.Range(-4f, 4f), random.Range(-4f, 4f));
            var b = a + new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            var r = random.Range(0.1f, 1f);
            // The nearest distance between the segment and the box, by dense sampling of the segment.
            var nearest = float.PositiveInfinity;
            // The segment is at most about 3.46 long, so samples lie under 0.009 apart and the
            // found distance is too large by less than 0.005.
            for (var k = 0; k <= 400; k++)
            {
                var p = Vector3.Lerp(a, b, k / 400f);
                nearest = MathF.Min(nearest, Vector3.Distance(p, ShapeMath.ClosestOnBox(box.BoxCenter, box.BoxHalfX, box.BoxHalfY, box.BoxHalfZ, p)));
            }
            // The skipped band of 0.02 is wider than the sampling error, so the comparison with
            // the radius is reliable for the pairs that remain.
            if (MathF.Abs(nearest - r) < 0.02f) continue;
            // A capsule is every point within r of its segment, so it meets the box when the
            // nearest distance is below r.
            Assert.Equal(nearest < r, Gjk.Intersects(ConvexShape.Capsule(a, b, r), box));
        }
    }
}
