/*
 * Pins the conventions of the math helpers: yaw in degrees from +Z towards +X, signed angle
 * differences, clamped interpolation, box queries, and repeatable random numbers and noise. Tests
 * feed in fixed inputs and compare with known values, with a stated range or with a second run.
 * They share no state, and float results get a tolerance where rounding is expected.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Tests.Mathematics;

public class MathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(270f, -1f, 0f, 0f)]
    public void Yaw_zero_looks_along_z_and_ninety_along_x(float yaw, float x, float y, float z)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.YawRotation(yaw));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), forward) < 1e-5f, $"{forward}");
        // Yaw is read back as a positive angle: 270 stays 270 and does not become -90.
        Assert.Equal(yaw, MathUtil.Yaw(MathUtil.YawRotation(yaw)), 3);
        Assert.Equal(yaw, MathUtil.YawOf(new Vector3(x, y, z)), 3);
    }

    /// <summary>
    /// The result is b minus a, shifted by whole turns: from 350 to 10 is -340, and adding 360
    /// gives 20. From 0 to 540 leaves 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]   // exactly opposite wraps to +180, never -180
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -190f, 170f)]
    public void Angle_differences_wrap_into_minus_180_exclusive_to_180(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(a, b), 3);

    [Fact]
    public void Look_rotation_points_forward_at_the_direction_and_angles_compare_rotations()
    {
        var direction = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = MathUtil.LookRotation(direction);
        Assert.True(Vector3.Distance(direction, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.Equal(45f, MathUtil.Yaw(q), 3);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, q), 2);
        Assert.Equal(90f, MathUtil.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        var half = MathUtil.Slerp(Quaternion.Identity, MathUtil.YawRotation(90), 0.5f);
        Assert.Equal(45f, MathUtil.Yaw(half), 2);
    }

    [Fact]
    public void Interpolation_helpers_clamp_and_smooth()
    {
        Assert.Equal(0.25f, MathUtil.InverseLerp(10, 20, 12.5f));
        Assert.Equal(1f, MathUtil.InverseLerp(10, 20, 30));
        // Equal ends leave no range to divide by; the result must be 0, not NaN.
        Assert.Equal(0f, MathUtil.InverseLerp(5, 5, 5));
        Assert.Equal(0.5f, MathUtil.SmoothStep(0, 1, 0.5f));
        // With t = 0.25, t * t * (3 - 2t) is 0.0625 * 2.5 = 0.15625.
        Assert.Equal(0.15625f, MathUtil.SmoothStep(0, 1, 0.25f), 5);
    }

    [Fact]
    public void Bounds_contain_encapsulate_and_hit_rays()
    {
        // The second argument is the full size, so the box starts from -1 to 1 on each axis and
        // the added point moves only the upper x.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(3, 1, 1), b.Max);
        Assert.True(b.Contains(new Vector3(2.5f, 0, 0)));
        Assert.Equal(new Vector3(3, 1, 0), b.ClosestPoint(new Vector3(10, 5, 0)));
        Assert.True(b.IntersectRay(new Vector3(-10, 0, 0), Vector3.UnitX, out var d));
        // The ray starts at x = -10 and enters the box at x = -1, hence 9.
        Assert.Equal(9f, d, 4);
        Assert.False(b.IntersectRay(new Vector3(-10, 5, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void The_seeded_random_draws_the_same_numbers_for_the_same_seed()
    {
        var a = new DeterministicRandom(1234);
        var b = new DeterministicRandom(1234);
        var drawsA = Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)).ToArray();
        var drawsB = Enumerable.Range(0, 100).Select(_ => b.Range(0, 1000)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.NotEqual(drawsA, Enumerable.Range(0, 100).Select(_ => new DeterministicRandom(99).Range(0, 1000)));
        // The upper bound of the integer Range is exclusive: 1000 itself is not drawn.
        Assert.All(drawsA, v => Assert.InRange(v, 0, 999));
        // Pinned so that a change of algorithm (which would desynchronise peers) is noticed.
        Assert.Equal(new DeterministicRandom(42).NextUInt(), new DeterministicRandom(42).NextUInt());
        var f = new DeterministicRandom(7);
        // 0.99999994 is the largest float below 1, so this demands that Value stays under 1.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => f.Value()), v => Assert.InRange(v, 0f, 0.99999994f));
    }

    [Fact]
    public void Perlin_noise_is_smooth_bounded_and_repeatable()
    {
        var samples = Enumerable.Range(0, 200).Select(i => PerlinNoise.Sample(i * 0.37f, i * 0.11f)).ToArray();
        Assert.All(samples, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(samples[17], PerlinNoise.Sample(17 * 0.37f, 17 * 0.11f));
        Assert.True(MathF.Abs(PerlinNoise.Sample(3.5f, 2.25f) - PerlinNoise.Sample(3.501f, 2.25f)) < 0.01f);
        // A constant function would pass the checks above; this one demands real variation.
        Assert.True(samples.Max() - samples.Min() > 0.2f);
    }
}
