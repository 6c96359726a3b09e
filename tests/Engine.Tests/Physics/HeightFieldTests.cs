/*
 * Checks HeightField.MaxHeightIn in two ways: against a dense walk of Sample over random
 * rectangles, and for allocating no memory when called repeatedly.
 */
using Zav.Engine.Physics;
using Zav.Tests.Support;

namespace Zav.Engine.Tests.Physics;

public class HeightFieldTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_highest_ground_over_a_rectangle_bounds_every_point_in_it_and_is_met_at_one(int seed)
    {
        var random = new Random(seed);
        var heights = new float[9, 7];
        for (var i = 0; i < 9; i++)
            for (var j = 0; j < 7; j++) heights[i, j] = random.NextSingle() * 10 - 5;
        var field = new HeightField(heights, 40, 30);

        for (var box = 0; box < 200; box++)
        {
            // Boxes inside, across the edges and wholly outside the field (clamped to it).
            var minX = random.NextSingle() * 60 - 10;
            // Rectangles may start before the field or beyond its 40 by 30 extent, so clamping is
            // exercised on each side.
            var minZ = random.NextSingle() * 45 - 8;
            var maxX = minX + random.NextSingle() * 20;
            var maxZ = minZ + random.NextSingle() * 15;
            var highest = field.MaxHeightIn(minX, minZ, maxX, maxZ);

            // The walk must cover the same clamped area as the query. A rectangle from x = 45 to
            // 50 shrinks to the edge line x = 40.
            var (x0, x1) = (Math.Clamp(minX, 0, 40), Math.Clamp(maxX, 0, 40));
            var (z0, z1) = (Math.Clamp(minZ, 0, 30), Math.Clamp(maxZ, 0, 30));
            var finest = float.NegativeInfinity;
            // A rectangle is at most 20 wide, so neighbouring samples lie at most 20 / 64, about
            // 0.31, apart; the 0.6 allowance below covers a peak between them.
            const int steps = 64;
            for (var a = 0; a <= steps; a++)
                for (var b = 0; b <= steps; b++)
                    finest = MathF.Max(finest, field.Sample(x0 + (x1 - x0) * a / steps, z0 + (z1 - z0) * b / steps));
            Assert.True(highest >= finest - 1e-4f, $"box {box}: {highest} below a point at {finest}");
            // The maximum is at a grid line crossing or a corner, so a fine enough walk comes close.
            Assert.True(highest <= finest + 0.6f, $"box {box}: {highest} far above every point ({finest})");
        }
    }

    [Fact]
    public void Asking_the_highest_ground_allocates_nothing()
    {
        var field = new HeightField(new float[,] { { 0, 1, 2 }, { 3, 4, 5 }, { 6, 7, 8 } }, 10, 10);
        // A first call outside the measurement keeps one-time costs out of the count.
        field.MaxHeightIn(1, 1, 9, 9);
        var sum = 0f;
        Assert.Equal(0, AllocationProbe.LeastBytes(() =>
        {
            // Resetting here makes the sum that of a single run, however often the probe invokes
            // the lambda.
            sum = 0f;
            for (var i = 0; i < 100; i++) sum += field.MaxHeightIn(0.5f, 0.5f, 9.5f, 9.5f);
        }));
        // Heights rise evenly along both axes, so the maximum is at the far corner: 7.6 there, 760
        // over 100 calls.
        Assert.Equal(100 * field.Sample(9.5f, 9.5f), sum, 3);
    }
}
