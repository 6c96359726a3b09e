/*
 * Checks the pennant component directly, with no portal and no frame loop. The Pennant helper
 * builds and initialises one in the test's own world; the tests then call Animate with a chosen
 * time and read back the cloth vertices, the wave functions, the rotation or the label mesh.
 * Animate has to come before those reads wherever the time matters, because FlutterHeight and
 * ClothDepth take no time of their own. The helper leaves its world scope on return, so later
 * calls that change the pennant enter the world again.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The buoy's cloth pennant on a drawing client without a window: its grid and ties, the shape at
/// given times against figures worked out by hand, its colour and mark per destination, and the
/// printed name, built once per text and bent with the cloth.
/// </summary>
public sealed class PortalPennantTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this world is never shared; the
    /// random name keeps it apart from others and the in-memory preferences carry nothing over.
    /// </summary>
    readonly World world = new(new WorldOptions { Name = "pennant-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });

    public void Dispose() => world.Quit();

    PortalPennant Pennant(string text = "4", string? destination = "Map 4-4")
    {
        using var scope = world.Enter();
        var pennant = new SceneObject("Destination Flag").AddComponent<PortalPennant>();
        pennant.Initialize(text, destination);
        return pennant;
    }

    /// <summary>
    /// Vertices run row by row from the mast outwards. Columns counts the gaps, so a row holds
    /// Columns + 1 points: row 4, column 24 is 4 * 25 + 24 = 124.
    /// </summary>
    Vector3 Vertex(PortalPennant pennant, int row, int column) => pennant.vertices[row * (PortalPennant.Columns + 1) + column];

    [Fact]
    public void The_cloth_is_a_25_by_9_grid_from_a_full_mast_edge_to_a_point_and_the_ties_are_two_rings_round_the_mast()
    {
        var pennant = Pennant();
        // 25 * 9 points, and 24 * 8 = 192 cells of two triangles, which makes 192 * 6 = 1152
        // indices.
        Assert.Equal((225, 1152), (pennant.clothMesh!.Vertices.Length, pennant.clothMesh.GetTriangles().Length));
        // Row 2 of 8 and column 12 of 24: u runs out along the cloth (12 / 24) and v up the mast
        // (2 / 8).
        Assert.Equal(new Vector2(0.5f, 0.25f), pennant.clothMesh.Uvs[2 * 25 + 12]);
        // The mast column (no flutter there): exactly the cloth's height.
        Assert.Equal(-0.75f, Vertex(pennant, 0, 0).Y, 5);
        Assert.Equal(0.75f, Vertex(pennant, 8, 0).Y, 5);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(0, Vertex(pennant, i, 0).X, 5));
        // The tip: every row meets at -0.16, lifted by the flutter (0.049274 at time 0) and the fine
        // weave (at most 0.018 at the edges, none in the middle row).
        Assert.Equal(-0.110726f, Vertex(pennant, 4, 24).Y, 5);
        Assert.All(Enumerable.Range(0, 9), i => Assert.InRange(Vertex(pennant, i, 24).Y, -0.110726f - 0.0181f, -0.110726f + 0.0181f));
        Assert.Equal(3.5f, Vertex(pennant, 4, 24).X, 5);

        var ties = pennant.tieMesh!;
        Assert.Equal((192, 1152), (ties.Vertices.Length, ties.GetTriangles().Length));
        // The key depends on the sign of Y alone, so this shows vertices both above and below the
        // middle; the range check on the absolute Y below pins their heights.
        Assert.Equal([-0.69f, 0.69f], ties.Vertices.GroupBy(v => MathF.Round(v.Y > 0 ? 0.69f : -0.69f, 2)).Select(g => g.Key).Order());
        var radii = ties.Vertices.Select(v => new Vector2(v.X, v.Z).Length()).ToArray();
        // A ring of radius 0.105 round the mast with a tube 0.028 thick from its centre line spans
        // 0.077 to 0.133.
        Assert.Equal((0.105f - 0.028f, 0.105f + 0.028f), (radii.Min(), radii.Max()), new NearPair(1e-5f));
        Assert.All(ties.Vertices, v => Assert.InRange(MathF.Abs(v.Y), 0.69f - 0.0281f, 0.69f + 0.0281f));
        Assert.All(ties.Colors, c => Assert.Equal(new Color(0.55f, 0.47f, 0.3f, 1), c));
        Assert.Equal(["Destination Label", "Linen", "Two mast ties"], pennant.Transform.Children.Select(c => c.SceneObject.Name).Order());
        Assert.All(pennant.Transform.Children, c => Assert.Equal(2, c.SceneObject.Layer));
    }

    /// <summary>
    /// With s = x / 3.5, the last row at time 0 has s = 1: the flutter is 0.075 * sin(7) =
    /// 0.049274, and the depth is 0.06 * sin(17) + 0.2 * sin(1.3 * 0.4 + 9) = -0.076699. At x = 0
    /// both waves are scaled to zero, so the mast edge stays still at any time.
    /// </summary>
    public static readonly TheoryData<float, float, float, float> Cloth = new()
    {
        // time, x, flutter height, depth at y = 0.4 (worked out by hand from the cloth's functions)
        { 0, 0, 0, 0 },
        { 0, 1.75f, -0.006577f, -0.071351f },
        { 0, 3.5f, 0.049274f, -0.076699f },
        { 1.3f, 0, 0, 0 },
        { 1.3f, 1.75f, 0.011197f, 0.089158f },
        { 1.3f, 3.5f, -0.063046f, -0.16999f },
    };

    [Theory]
    [MemberData(nameof(Cloth))]
    public void The_flutter_and_depth_waves_match_the_figures_worked_out_by_hand(float time, float x, float flutter, float depth)
    {
        var pennant = Pennant();
        using var scope = world.Enter();
        pennant.Animate(time);
        Assert.Equal(flutter, pennant.FlutterHeight(x), 5);
        Assert.Equal(depth, pennant.ClothDepth(x, 0.4f), 5);
    }

    [Theory]
    [InlineData(0f, -18f)]
    [InlineData(2f, -15.650019f)]
    public void The_pennant_leans_12_degrees_back_and_swings_about_its_mast(float time, float yaw)
    {
        var pennant = Pennant();
        using var scope = world.Enter();
        pennant.Animate(time);
        // The angle between the two rotations is compared instead of their components, so rounding
        // in the quaternion does not matter.
        Assert.True(MathUtil.Angle(MathUtil.Euler(12, yaw, -2), pennant.Transform.LocalRotation) < 0.01f, $"{pennant.Transform.LocalRotation}");
    }

    /// <summary>
    /// Map Start and Map 4-4 expect the same colour and mark, while Map 3-4 shares just the mark
    /// with them.
    /// </summary>
    [Theory]
    [InlineData("Map 1-3", 0.43f, 0.14f, 0.1f, 0f)]
    [InlineData("Map 2-4", 0.12f, 0.2f, 0.4f, 1f)]
    [InlineData("Map 3-4", 0.33f, 0.17f, 0.29f, 2f)]
    [InlineData("Map Start", 0.14f, 0.22f, 0.21f, 2f)]
    [InlineData("Map 4-4", 0.14f, 0.22f, 0.21f, 2f)]
    public void The_linen_takes_its_destinations_colour_and_mark(string destination, float r, float g, float b, float mark)
    {
        var pennant = Pennant(destination: destination);
        var overrides = pennant.linen!.PropertyBlock!;
        // The result of the lookup is asserted too, so a property that was not set fails here and
        // not as a puzzling colour.
        Assert.True(overrides.TryGetColor("_MapColor", out var colour));
        Assert.Equal(new Color(r, g, b, 1), colour);
        Assert.True(overrides.TryGetFloat("_MarkStyle", out var style));
        Assert.Equal(mark, style);
        Assert.Equal(PortalPennant.ClothMaterialPath.Split('/')[^1], pennant.linen.Material!.Name);
    }

    [Fact]
    public void The_name_is_built_once_per_text_and_its_ink_follows_the_cloth_at_the_labels_place()
    {
        var pennant = Pennant("Kuzey");
        using var scope = world.Enter();
        var label = pennant.label!;
        Assert.Equal(new Vector3(1.2f, 0.02f, -0.025f), label.Transform.LocalPosition);
        Assert.Equal(("Pennant printed ink", 3000, Color.White), (pennant.inkMaterial!.Name, pennant.inkMaterial.Queue, pennant.inkMaterial.Color));
        Assert.Same(pennant.inkMaterial, label.Material);
        Assert.Equal((true, 5f, 14f, new Vector2(1.8f, 0.65f)), (label.AutoSize, label.MinSize, label.MaxSize, label.BoxSize));
        Assert.Equal(Engine.Text.FontStyle.Bold, label.Style);
        // Repeating the current text must not lay it out again: the count stays at the one build
        // made by Initialize.
        for (var frame = 0; frame < 5; frame++) pennant.SetLabel("Kuzey");
        Assert.Equal(1, label.RebuildCount);

        var rest = pennant.labelRestMesh!.Single();
        Assert.Equal(5 * 4, rest.Length);
        // Half of the label's 1.8 by 0.65 box: 0.9 across and 0.325 up, with slight slack in the
        // height.
        Assert.All(rest, v => Assert.InRange(v.X, -0.9f, 0.9f));
        Assert.All(rest, v => Assert.InRange(v.Y, -0.33f, 0.33f));
        const float time = 0.8f;
        pennant.Animate(time);
        var bent = label.GetSubMeshVertices(0);
        for (var k = 0; k < rest.Length; k++)
        {
            // By hand: s = clamp((a + 1.2) / 3.5, 0, 1); b' = b + flutter; c' = c + depth at (a + 1.2, b' + 0.02).
            double a = rest[k].X, s = Math.Clamp((a + 1.2) / 3.5, 0, 1);
            var lifted = rest[k].Y + s * s * 0.075 * Math.Sin(7 * s - 2.2 * time);
            // The second wave depends on height, so it needs the lifted value; using the rest
            // height would give another depth.
            var deep = rest[k].Z + s * (0.06 * Math.Sin(17 * s - 4.1 * time) + 0.2 * Math.Sin(1.3 * (lifted + 0.02) + 9 * s - 3 * time));
            Assert.Equal((float)a, bent[k].X, 5);
            Assert.Equal(lifted, bent[k].Y, 5);
            Assert.Equal(deep, bent[k].Z, 5);
        }

        pennant.SetLabel("Güney");
        Assert.Equal(2, label.RebuildCount);
        Assert.Equal("Güney", label.Text);
    }

    [Fact]
    public void Disposing_releases_the_owned_meshes_and_ink()
    {
        var pennant = Pennant();
        using var scope = world.Enter();
        var owned = PortalVisualObjects.LiveCount(world);
        var pose = pennant.Transform.LocalRotation;
        pennant.Dispose();
        // The three are the cloth mesh, the tie mesh and the ink material.
        Assert.Equal(owned - 3, PortalVisualObjects.LiveCount(world));
        Assert.Equal((null, null, null, null), (pennant.clothMesh, pennant.tieMesh, pennant.inkMaterial, pennant.labelRestMesh));
        // Animating after disposal must be harmless: it neither throws on the cleared meshes nor
        // moves the pose.
        pennant.Animate(1);
        Assert.Equal(pose, pennant.Transform.LocalRotation);
    }

    sealed class NearPair(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance;
        /// <summary>
        /// Pairs within the tolerance count as equal and must share a hash code, which a hash of
        /// their values could not ensure; a constant does.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
