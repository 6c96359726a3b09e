/*
 * Checks code-drawn castle meshes by reading their vertices for position, colour and texture
 * coordinates. Graphic adds a component of a given size under a harness canvas, Forge puts the
 * upgrade forge into one state, and Read splits its mesh into quads that ForgeQuads slices by
 * drawing order. Those slices rest on fixed counts, so a change to the forge's drawing order or
 * quad counts has to be matched there. Expected forge positions are recomputed in the tests around
 * the centre C and radius R.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Tests.Castle;

/// <summary>
/// The castle window's code-drawn meshes read back quad by quad: the forge in each of its states
/// (halo, tick rings, sparks, shock ring and result mark), its rebuilds counted over idle frames,
/// and the artwork's circle, the level-pop ring and the ready glow.
/// </summary>
public sealed class CastleGraphicsTests : IDisposable
{
    const int Ring = 72;
    static readonly Color Gold = new(1, 0.8f, 0.35f, 1);
    readonly UiTestHarness ui = new();
    readonly RectTransform root;

    public CastleGraphicsTests() => root = (RectTransform)ui.Canvas().Transform;

    public void Dispose() => ui.Dispose();

    T Graphic<T>(float w, float h) where T : Graphic, new() =>
        UiTestHarness.Node(root, typeof(T).Name, size: new Vector2(w, h)).SceneObject.AddComponent<T>();

    CastleUpgradeForge Forge(float charge, int state, float age, float beat)
    {
        var forge = Graphic<CastleUpgradeForge>(422, 138);
        forge.SetFrame(charge, state, age, beat);
        return forge;
    }

    /// <summary>The forge's quads in drawing order, each as its four corners and its colour.</summary>
    sealed record ForgeQuads(List<(Vector2[] corners, Color colour)> All, bool Halo)
    {
        int Start => Halo ? Ring : 0;
        public (Vector2[] corners, Color colour)[] HaloRing => All.Take(Start).ToArray();
        public (Vector2[] corners, Color colour)[] TickRing(int k) => All.Skip(Start + Ring * k).Take(Ring).ToArray();
        /// <summary>
        /// Three tick rings and twelve more quads come before the 32 sparks, so without a halo they
        /// start at 3 × 72 + 12 = 228, and with one at 300.
        /// </summary>
        public (Vector2[] corners, Color colour)[] Sparks => All.Skip(Start + 3 * Ring + 12).Take(32).ToArray();
        public (Vector2[] corners, Color colour)[] AfterSparks => All.Skip(Start + 3 * Ring + 12 + 32).ToArray();
    }

    /// <summary>
    /// Each quad owns four consecutive vertices and is given the colour of its first. The halo is
    /// inferred from the forge's state, for results 1 and 2 with a beat strictly above 0.12, and
    /// matters because it shifts every later quad by 72.
    /// </summary>
    static ForgeQuads Read(CastleUpgradeForge forge)
    {
        var mesh = forge.Mesh;
        var quads = new List<(Vector2[], Color)>();
        for (var v = 0; v < mesh.VertexCount; v += 4)
            quads.Add((Enumerable.Range(v, 4).Select(i => mesh.Vertices[i].Position).ToArray(), mesh.Vertices[v].Color));
        return new ForgeQuads(quads, forge.result is 1 or 2 && forge.beat > 0.12f);
    }

    static Vector2 Middle(Vector2[] corners) => corners.Aggregate(Vector2.Zero, (a, b) => a + b) / corners.Length;

    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    // Forge of 422 × 138 centred at its middle: C = (0, 0.1 × 138), R = min(92.84, 46.92).
    static readonly Vector2 C = new(0, 13.8f);
    const float R = 46.92f;

    /// <summary>
    /// Gold ticks follow the charge in state 1, where 0.5 × 72 = 36; state 2 gilds all 72 even at
    /// 0.3 and state 3 none even at 0.98. A beat of exactly 0.12 draws no halo. The shock ring's 72
    /// quads are there at age 0.35 and gone at 0.7, which leaves the mark's two.
    /// </summary>
    [Theory]
    // state, charge, age, beat, halo quads, gold ticks of the middle ring, quads after the sparks
    [InlineData(0, 0f, 0f, 0f, 0, 0, 0)]
    [InlineData(1, 0.5f, 0f, 0.5f, Ring, 36, 0)]
    [InlineData(1, 0.5f, 0f, 0.12f, 0, 36, 0)]
    [InlineData(1, 1f, 0f, 0f, 0, Ring, 0)]
    [InlineData(2, 0.3f, 0.35f, 0.12f, 0, Ring, Ring + 2)]
    [InlineData(2, 0.3f, 0.7f, 0.9f, Ring, Ring, 2)]
    [InlineData(3, 0.98f, 0.5f, 0.8f, 0, 0, 2)]
    public void Each_state_draws_its_halo_gold_ticks_shock_ring_and_mark(int state, float charge, float age, float beat, int halo, int gold, int after)
    {
        var quads = Read(Forge(charge, state, age, beat));
        Assert.Equal(halo, quads.HaloRing.Length);
        var middle = quads.TickRing(1);
        Assert.Equal(Enumerable.Range(0, Ring).Select(j => j < gold).ToArray(), middle.Select(q => q.colour == Gold).ToArray());
        Assert.All(quads.TickRing(0).Concat(quads.TickRing(2)), q => Assert.Equal(new Color(0.59f, 0.4f, 0.19f, 0.32f), q.colour));
        Assert.Equal(after, quads.AfterSparks.Length);
    }

    [Fact]
    public void An_idle_forge_shows_32_faint_cyan_sparks_drawn_in_and_repeated_idle_frames_rebuild_nothing()
    {
        var forge = Forge(0, 0, 0, 0);
        var sparks = Read(forge).Sparks;
        Assert.Equal(32, sparks.Length);
        Assert.All(sparks, s => Assert.Equal(new Color(0.43f, 0.9f, 1, 0.08f), s.colour));
        for (var i = 0; i < 32; i++)
        {
            // Multiples of 0.618034 modulo 1 spread the sparks between radius R + 42 and 18: spark
            // 0 sits at 88.92 and spark 1 at 88.92 - 70.92 × 0.618 = 45.09.
            var t = 0.618034f * i % 1;
            Assert.Equal(R + 42 + (18 - (R + 42)) * t, Vector2.Distance(C, Middle(sparks[i].corners)), 2);
        }
        // Age has no effect on the mesh while idle or charging, so changing it alone must leave
        // the rebuild count as it was, whereas a new state and charge add one. Mesh is read after
        // SetFrame so that a rebuild would show in the count.
        var built = forge.MeshRebuilds;
        for (var frame = 0; frame < 10; frame++)
        {
            forge.SetFrame(0, 0, frame * 0.1f, 0);
            _ = forge.Mesh;
        }
        Assert.Equal(built, forge.MeshRebuilds);
        forge.SetFrame(0.5f, 1, 0, 0);
        _ = forge.Mesh;
        Assert.Equal(built + 1, forge.MeshRebuilds);
        forge.SetFrame(0.5f, 1, 3, 0);
        _ = forge.Mesh;
        Assert.Equal(built + 1, forge.MeshRebuilds);
        forge.SetFrame(0.5f, 2, 0.1f, 0);
        forge.SetFrame(0.5f, 2, 0.2f, 0);
        _ = forge.Mesh;
        Assert.Equal(0.2f, forge.resultAge);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void The_shock_ring_widens_40_units_a_second_and_the_check_sits_right_of_the_ring(float age)
    {
        var after = Read(Forge(1, 2, age, 0)).AfterSparks;
        var shock = after.Take(Ring).ToArray();
        Assert.Equal(R + 40 * age, Vector2.Distance(C, shock[0].corners[0]), 2);
        Assert.All(shock, q => Assert.Equal(0.65f * (1 - age / 0.7f), q.colour.A, 4));
        var check = after.Skip(Ring).ToArray();
        var m = new Vector2(C.X + R + 23, C.Y);
        Near(m + new Vector2(-7.5f, -4), Middle(check[0].corners));
        Near(m + new Vector2(5.5f, 1.5f), Middle(check[1].corners));
        Assert.All(check, q => Assert.Equal(new Color(0.55f, 1, 0.35f, 1), q.colour));
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.2f, 0.25f)]
    public void A_failure_turns_the_sparks_to_rising_ash_that_is_gone_within_a_second_beside_a_red_orange_cross(float age, float alpha)
    {
        var quads = Read(Forge(0.5f, 3, age, 0));
        for (var i = 0; i < 32; i++)
        {
            var angle = 2.39996f * i;
            // Spark i rises i + 15 units a second from a circle of radius 0.7 × R, so after half a
            // second spark 0 is 7.5 up and spark 31 is 23. Alpha falls from 0.25 to 0 over one
            // second, and a negative age stays at 0.25 instead of exceeding it.
            var expected = C + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.7f * R) + new Vector2(0, age * (i + 15));
            Assert.True(Vector2.Distance(expected, Middle(quads.Sparks[i].corners)) < 0.05f, $"spark {i}");
            Assert.Equal(alpha, quads.Sparks[i].colour.A, 4);
        }
        var cross = quads.AfterSparks;
        Assert.Equal(2, cross.Length);
        Assert.All(cross, q => Assert.Equal(new Color(1, 0.39f, 0.24f, 1), q.colour));
        Near(new Vector2(C.X + R + 23, C.Y), Middle(cross[0].corners));
    }

    [Fact]
    public void The_artwork_circle_is_a_64_triangle_fan_with_rim_uvs_over_the_unit_square()
    {
        var mesh = Graphic<CastleUpgradeCircle>(80, 60).Mesh;
        Assert.Equal(64 * 3, mesh.Indices.Count);
        // One centre vertex and 65 rim vertices: the first rim point is repeated at the end to
        // close the fan. The radius checked below is 30, half the shorter side of 80 × 60.
        Assert.Equal(66, mesh.VertexCount);
        Assert.Equal(new Vector2(0.5f), mesh.Vertices[0].Uv);
        for (var k = 0; k <= 64; k++)
        {
            var a = MathF.Tau * k / 64;
            var rim = mesh.Vertices[1 + k];
            Assert.Equal(0.5f * MathF.Cos(a) + 0.5f, rim.Uv.X, 5);
            Assert.Equal(0.5f * MathF.Sin(a) + 0.5f, rim.Uv.Y, 5);
            Assert.Equal(30, rim.Position.Length(), 3);
        }
        Assert.All(mesh.Vertices, v => Assert.Equal(Color.White, v.Color));
    }

    [Fact]
    public void The_level_ring_is_three_strips_of_64_segments_faint_bright_faint()
    {
        var ring = Graphic<CastleSkillUpgradeRing>(40, 40);
        ring.Color = new Color(1, 0.83f, 0.32f, 0.8f);
        var mesh = ring.Mesh;
        // Each strip has 65 pairs of outer and inner vertices for its 64 segments, 130 in all, so
        // strip s starts at s × 130. The radii 20, 19, 17 and 15 are shared between neighbouring
        // strips, which leaves no gap between them.
        Assert.Equal(3 * 65 * 2, mesh.VertexCount);
        Assert.Equal(3 * 64 * 6, mesh.Indices.Count);
        var strips = Enumerable.Range(0, 3).Select(s => mesh.Vertices.Skip(s * 130).Take(130).ToArray()).ToArray();
        Assert.Equal([0.15f * 0.8f, 0.8f, 0.2f * 0.8f], strips.Select(s => s[0].Color.A));
        Assert.Equal([20f, 19f, 17f], strips.Select(s => s[0].Position.Length()).Select(l => MathF.Round(l, 3)));
        Assert.Equal([19f, 17f, 15f], strips.Select(s => s[1].Position.Length()).Select(l => MathF.Round(l, 3)));
    }

    [Fact]
    public void The_ready_glow_is_three_nested_frames_at_a_tenth_a_quarter_and_full_alpha()
    {
        var glow = Graphic<CastleSkillReadyGlow>(100, 60);
        glow.Color = new Color(0.2f, 1, 0.15f, 0.5f);
        var mesh = glow.Mesh;
        Assert.Equal(3 * 4 * 4, mesh.VertexCount);
        // A frame is four strips of four vertices, so frame f starts at f × 16. The colour's own
        // alpha of 0.5 is multiplied by 0.1, 0.25 and 1.
        Assert.Equal([0.05f, 0.125f, 0.5f], Enumerable.Range(0, 3).Select(f => mesh.Vertices[f * 16].Color.A));
        // The bottom strip of the innermost frame: x from left + 2 to right − 2, y from bottom + 2 to bottom + 4.
        var bottom = mesh.Vertices.Skip(32).Take(4).Select(v => v.Position).ToArray();
        Assert.Equal(new Vector2(-48, -28), bottom[0]);
        Assert.Equal(new Vector2(48, -26), bottom[2]);
    }
}
