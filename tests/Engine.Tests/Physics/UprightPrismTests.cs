/*
 * Compares the yes, no or null answers of UprightPrism with those of ShapeOverlap.Convex, which
 * serves as the reference. Hull places six points by a matrix, Piece builds both the prism and the
 * reference shape from those same points, and Features, Probes and Steps yield the centres to try
 * around them. Two tests compare the answers themselves, and a third moves each shape by nearly
 * the hold that came with its answer and asks the reference again. The remaining tests cover
 * tilted, flat, huge and non-finite input, which must be refused either when the prism is built or
 * by a null answer.
 */
using System.Numerics;
using Zav.Engine.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// A ball or an upright box against an island's upright piece is told by flat geometry when clearly
/// touching or apart. Around every face, edge, corner and cap of turned, scaled and far-off pieces,
/// at distances from half the shape's reach down to single float steps, whatever the flat test
/// decides must be what the general test decides, and shapes well clear of the surface must be decided.
/// </summary>
public class UprightPrismTests
{
    /// <summary>
    /// Probes spaces its centres by this radius, so a ball tested at them must have the same radius
    /// for an offset of 0 to mean just touching.
    /// </summary>
    const float Radius = 3;

    /// <summary>
    /// Products apply from left to right, so the uneven scale acts before the turn. Each placement
    /// keeps the side faces vertical, which Piece relies on when it asserts that a prism can be
    /// built.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements() => new()
    {
        { "at the origin", Matrix4x4.Identity },
        { "turned", Matrix4x4.CreateRotationY(0.65f) },
        { "turned back to front", Matrix4x4.CreateRotationY(3.5f) },
        { "scaled unevenly, upside down", Matrix4x4.CreateScale(2, -0.5f, 3) * Matrix4x4.CreateRotationY(1.2f) },
        { "far out on the map", Matrix4x4.CreateRotationY(-0.3f) * Matrix4x4.CreateTranslation(1800, 4, 1650) },
    };

    /// <summary>Signed offsets from touching, as parts of the radius, and single float steps.</summary>
    static readonly float[] Offsets = [-0.5f, -0.05f, -2e-3f, -1e-4f, 0, 1e-4f, 2e-3f, 0.05f, 0.5f];

    /// <summary>
    /// A null answer is let through only when the ball's surface is within 0.15 (0.05 of the radius
    /// 3) of just touching. The balls at offsets of -0.5 and 0.5, which are 1.5 off, must therefore
    /// be decided.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Decides_as_the_general_test_around_every_feature(string name, Matrix4x4 placement)
    {
        var (hull, prism, piece) = Piece(name, placement);
        var decided = 0;
        // Each centre lies outside the piece with the feature point as its nearest point, so the
        // distance to that point is the distance to the piece.
        foreach (var (feature, point, outward) in Features(hull))
            foreach (var center in Probes(point, outward))
            {
                var general = ShapeOverlap.Convex(ConvexShape.Sphere(center, Radius), piece);
                var quick = prism.TouchesBall(new UprightPrism.BallProbe(center, Radius), out _);
                if (quick is { } answer)
                {
                    Assert.True(answer == general, $"{name}, {feature} at {center}: the distances say {answer}, the general test {general}");
                    decided++;
                }
                else Assert.True(MathF.Abs(Vector3.Distance(center, point) - Radius) < 0.05f * Radius, $"{name}, {feature} at {center}: a clear ball left undecided");
            }
        // Without this count the test could pass on null answers alone.
        Assert.True(decided > 0, name);
    }

    /// <summary>
    /// Only agreement is asked for at edges and corners. A decision is demanded at offsets of half
    /// the reach on the side faces and the two caps.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Decides_upright_boxes_as_the_general_test_around_every_feature(string name, Matrix4x4 placement)
    {
        var (hull, prism, piece) = Piece(name, placement);
        var decided = 0;
        foreach (var yaw in (float[])[0, 0.5f, 1.3f])
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            // The three half sizes differ, so an answer that mixed up the box's axes would show.
            var half = new Vector3(1.5f, 1, 4);
            foreach (var (feature, point, outward) in Features(hull))
            {
                var local = Vector3.Transform(outward, Quaternion.Inverse(turn));
                // This is how far the box extends from its centre along the outward direction,
                // measured in the box's own frame. Unturned and facing along -Z it is 4, so a
                // centre 4 from the face just touches, and an offset of 0.5 puts it at 6, leaving
                // a gap of 2.
                var reach = Vector3.Dot(Vector3.Abs(local), half);
                var touching = point + outward * reach;
                var steps = new[] { Steps(touching, MathF.BitIncrement), Steps(touching, MathF.BitDecrement) };
                // The float-step centres carry an offset of 0, so they may be left undecided
                // without failing.
                foreach (var (offset, center) in Offsets.Select(o => (o, point + outward * (reach * (1 + o)))).Concat(steps.Select(c => (0f, c))))
                {
                    var box = ConvexShape.Box(center, turn, half);
                    var general = ShapeOverlap.Convex(box, piece);
                    // The probe takes its centre and half axes from the very shape given to the
                    // general test, so both judge the same box.
                    var quick = prism.TouchesUprightBox(new UprightPrism.BoxProbe(box.BoxCenter, box.BoxHalfX, box.BoxHalfY, box.BoxHalfZ), out _);
                    if (quick is { } answer)
                    {
                        Assert.True(answer == general, $"{name}, box turned {yaw} by {feature}, {offset} of its reach: the flat test says {answer}, the general test {general}");
                        decided++;
                    }
                    else if (MathF.Abs(offset) >= 0.5f && (feature is "top" or "bottom" || feature.StartsWith("side")))
                        Assert.Fail($"{name}, box turned {yaw} by {feature}, {offset} of its reach: a clear box left undecided");
                }
            }
        }
        Assert.True(decided > 0, name);
    }

    /// <summary>
    /// A ball or an upright box told clearly touching or apart comes with how far it may move with
    /// the same answer: moved almost that far, towards the piece or from it or along any axis, the
    /// general test still finds it so. A shape half its reach inside, or beyond the piece, holds
    /// for about that depth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_clear_answer_holds_for_any_move_shorter_than_its_hold(string name, Matrix4x4 placement)
    {
        var (hull, prism, piece) = Piece(name, placement);
        var (touching, apart) = (0, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var half = new Vector3(1.5f, 1, 4);
        foreach (var (feature, point, outward) in Features(hull))
            foreach (var center in Probes(point, outward))
            {
                // All eight directions have unit length, so multiplying one by the hold gives a
                // move of that distance.
                Vector3[] moves = [outward, -outward, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
                if (prism.TouchesBall(new UprightPrism.BallProbe(center, Radius), out var ballHold) is { } ball && ballHold > 0)
                {
                    // Balls and boxes share these two counters, which the closing check reads.
                    _ = ball ? touching++ : apart++;
                    foreach (var move in moves)
                        Assert.True(ShapeOverlap.Convex(ConvexShape.Sphere(center + move * (ballHold * 0.999f), Radius), piece) == ball,
                            $"{name}, ball by {feature} at {center}, told {ball}: moved {ballHold} towards {move}, it is no longer");
                    // Only the outermost offsets, 1.5 from just touching, get here, and their hold
                    // must exceed 1.35.
                    if (MathF.Abs(Vector3.Distance(center, point) - Radius) >= 0.5f * Radius) Assert.True(ballHold > 0.45f * Radius, $"{name}, ball by {feature}: holds only {ballHold}");
                }
                // The centres are spaced for the ball's radius, so the box's own depth or gap at
                // them varies, and no minimum hold is asked of it.
                var box = ConvexShape.Box(center, turn, half);
                var boxProbe = new UprightPrism.BoxProbe(box.BoxCenter, box.BoxHalfX, box.BoxHalfY, box.BoxHalfZ);
                // Written as a negated comparison, this skips a NaN hold as well as zero.
                if (prism.TouchesUprightBox(boxProbe, out var boxHold) is not { } boxed || !(boxHold > 0)) continue;
                _ = boxed ? touching++ : apart++;
                foreach (var move in moves)
                    Assert.True(ShapeOverlap.Convex(ConvexShape.Box(center + move * (boxHold * 0.999f), turn, half), piece) == boxed,
                        $"{name}, box by {feature} at {center}, told {boxed}: moved {boxHold} towards {move}, it is no longer");
            }
        // Undecided shapes and those without a hold are skipped above, so this makes sure that
        // enough of both answers were really moved.
        Assert.True(touching > 50 && apart > 50, $"{name}: only {touching} touches and {apart} misses held");
    }

    [Fact]
    public void Leaves_tilted_boxes_to_the_general_test()
    {
        // The box below is centred inside the piece and plainly overlaps it, so only its tilt of
        // 0.2 radians can account for the null.
        Assert.True(UprightPrism.TryOf(Matrix4x4.Identity, Hull(Matrix4x4.Identity), out var prism));
        var tilted = ConvexShape.Box(new Vector3(3, 0, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f), Vector3.One);
        Assert.Null(prism.TouchesUprightBox(new UprightPrism.BoxProbe(tilted.BoxCenter, tilted.BoxHalfX, tilted.BoxHalfY, tilted.BoxHalfZ), out _));
    }

    [Fact]
    public void Leaves_tilted_and_flat_pieces_to_the_general_test()
    {
        // Even a tilt of 0.01 radians, about half a degree, is refused.
        var tilted = Matrix4x4.CreateRotationX(0.01f);
        Assert.False(UprightPrism.TryOf(tilted, Hull(tilted), out _));
        var squashed = Matrix4x4.CreateScale(1, 0, 1);
        Assert.False(UprightPrism.TryOf(squashed, Hull(squashed), out _));
        // The three corners lie almost on one line, 1e-6 off over a length of 20, so the outline
        // has next to no area.
        Vector3[] sliver = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 1e-6f), new(0, 1, 0), new(10, 1, 0), new(20, 1, 1e-6f)];
        Assert.False(UprightPrism.TryOf(Matrix4x4.Identity, sliver, out _));
    }

    [Fact]
    public void Leaves_shapes_beyond_the_largest_coordinate_to_the_general_test()
    {
        // The piece is ordinary here, so each null below comes from the probe: a huge coordinate,
        // a NaN or an infinite radius.
        Assert.True(UprightPrism.TryOf(Matrix4x4.Identity, Hull(Matrix4x4.Identity), out var prism));
        Assert.Null(prism.TouchesBall(new UprightPrism.BallProbe(new Vector3(2e18f, 0, 0), Radius), out _));
        Assert.Null(prism.TouchesBall(new UprightPrism.BallProbe(new Vector3(float.NaN, 0, 0), Radius), out _));
        Assert.Null(prism.TouchesBall(new UprightPrism.BallProbe(Vector3.Zero, float.PositiveInfinity), out _));
        Assert.Null(prism.TouchesUprightBox(new UprightPrism.BoxProbe(new Vector3(0, 0, -2e18f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), out _));
        var far = Matrix4x4.CreateTranslation(2e18f, 0, 0);
        Assert.False(UprightPrism.TryOf(far, Hull(far), out _));
        // Within it, the same shapes are decided.
        Assert.True(prism.TouchesBall(new UprightPrism.BallProbe(new Vector3(2, 0, 2), Radius), out _));
        // Assert.True and Assert.False also fail on null, so these two lines demand a decision as
        // well as the right one. This box ends 19 short of the piece's nearest side.
        Assert.False(prism.TouchesUprightBox(new UprightPrism.BoxProbe(new Vector3(0, 0, -20), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), out _));
    }

    /// <summary>The placed triangle's hull, its upright form and the general test's piece.</summary>
    static (Vector3[] hull, UprightPrism prism, ConvexShape piece) Piece(string name, Matrix4x4 placement)
    {
        // TryOf takes the matrix together with points already placed by it, so the two must match.
        var hull = Hull(placement);
        Assert.True(UprightPrism.TryOf(placement, hull, out var prism), name);
        return (hull, prism, ConvexShape.Hull(hull));
    }

    /// <summary>A triangle between heights -1 and 2, three bottom points then three top ones, as islands build their pieces.</summary>
    static Vector3[] Hull(Matrix4x4 m)
    {
        // The second coordinate of each corner becomes Z. Points k and k + 3 are the same corner
        // at the two heights, an order that Features depends on.
        Vector2[] triangle = [new(0, 0), new(10, 0), new(0, 8)];
        var hull = new Vector3[6];
        for (var k = 0; k < 3; k++)
        {
            hull[k] = Vector3.Transform(new Vector3(triangle[k].X, -1, triangle[k].Y), m);
            hull[k + 3] = Vector3.Transform(new Vector3(triangle[k].X, 2, triangle[k].Y), m);
        }
        return hull;
    }

    /// <summary>A point on each side face, vertical edge, bottom and top corner and cap, with the outward direction there.</summary>
    static IEnumerable<(string, Vector3, Vector3)> Features(Vector3[] hull)
    {
        // A negative vertical scale swaps the two rings: at -0.5 the heights -1 and 2 become 0.5
        // and -1, so the lower one has to be looked up.
        var low = MathF.Min(hull[0].Y, hull[3].Y);
        var high = MathF.Max(hull[0].Y, hull[3].Y);
        var middle = (low + high) / 2;
        var centroid = (hull[0] + hull[1] + hull[2]) / 3;
        for (var k = 0; k < 3; k++)
        {
            var a = hull[k];
            var b = hull[(k + 1) % 3];
            var edge = b - a;
            var normal = Vector3.Normalize(new Vector3(edge.Z, 0, -edge.X));
            // Checking against the centroid makes the normal point outward whichever way round the
            // corners run.
            if (Vector3.Dot(normal, (a + b) / 2 - centroid) < 0) normal = -normal;
            var side = (a + b) / 2;
            yield return ($"side {k}", side with { Y = middle }, normal);
            var corner = Vector3.Normalize((a - centroid) with { Y = 0 });
            yield return ($"vertical edge {k}", a with { Y = middle }, corner);
            // Both parts are unit vectors at right angles, so the direction climbs at 45 degrees;
            // the bottom edge's descends likewise.
            yield return ($"top corner {k}", a with { Y = high }, Vector3.Normalize(corner + Vector3.UnitY));
            yield return ($"bottom edge {k}", side with { Y = low }, Vector3.Normalize(normal - Vector3.UnitY));
        }
        yield return ("top", centroid with { Y = high }, Vector3.UnitY);
        yield return ("bottom", centroid with { Y = low }, -Vector3.UnitY);
    }

    static IEnumerable<Vector3> Probes(Vector3 point, Vector3 outward)
    {
        foreach (var offset in Offsets) yield return point + outward * (Radius * (1 + offset));
        var touching = point + outward * Radius;
        // One step raises every coordinate and the other lowers it, and which of them leads
        // towards the piece depends on the feature. Near 1800 a float step is about 0.00012, so
        // the smallest offset, 0.0003 at this radius, is only two or three steps there.
        yield return Steps(touching, MathF.BitIncrement);
        yield return Steps(touching, MathF.BitDecrement);
    }

    /// <summary>A point one float step off in every coordinate.</summary>
    static Vector3 Steps(Vector3 p, Func<float, float> step) => new(step(p.X), step(p.Y), step(p.Z));
}
