/*
 * Checks the mesh that a text renderer builds: one quad per drawn glyph, centred on the object, at
 * a fixed or fitted size. The Text helper creates a label in the test's world and forces the first
 * build, so every test starts with a finished mesh and a rebuild count of 1. Expected sizes come
 * from TextMeasurer, which ties the mesh to the same metrics as measured text.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.Tests.Rendering;

/// <summary>Text as glyph quads in the scene: its place in the box, the size that fits, when it is rebuilt and how its vertices are bent.</summary>
public class TextMeshRendererTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own world and Dispose
    /// quits it.
    /// </summary>
    readonly World world = new(new WorldOptions { Name = "text-mesh-" + Guid.NewGuid().ToString("N") });

    public void Dispose() => world.Quit();

    /// <summary>
    /// Limits are fixed at 5 and 14 points; with autoSize off, the size argument is what gets
    /// drawn.
    /// </summary>
    TextMeshRenderer Text(string text, bool autoSize, Vector2 box, float size = 14)
    {
        using var scope = world.Enter();
        var label = new SceneObject("Label").AddComponent<TextMeshRenderer>();
        (label.Text, label.AutoSize, label.BoxSize, label.FontSize, label.MinSize, label.MaxSize, label.Style) = (text, autoSize, box, size, 5, 14, FontStyle.Bold);
        label.ForceMeshUpdate();
        return label;
    }

    [Fact]
    public void Each_drawn_glyph_is_a_quad_centred_on_one_line_at_a_tenth_of_a_unit_per_point()
    {
        var label = Text("Ab c", autoSize: false, new Vector2(10, 10), size: 10);
        var mesh = label.Mesh!;
        // "Ab c" has four characters but the space has no quad: 3 glyphs give 12 vertices and 18
        // triangle indices.
        Assert.Equal((3 * 4, 3 * 6), (mesh.Vertices.Length, mesh.GetTriangles().Length));
        var width = TextMeasurer.MeasureWidth("Ab c", 10, FontStyle.Bold) * TextMeshRenderer.UnitsPerPoint;
        // The measured width counts advances while the bounds follow the glyph quads, so both
        // edges need some slack.
        Assert.InRange(mesh.Bounds.Min.X, -width / 2 - 0.05f, -width / 2 + 0.2f);
        Assert.InRange(mesh.Bounds.Max.X, width / 2 - 0.3f, width / 2 + 0.05f);
        var line = TextMeasurer.LineHeight(10, FontStyle.Bold) * TextMeshRenderer.UnitsPerPoint;
        Assert.InRange(mesh.Bounds.Size.Y, line * 0.5f, line);
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Y, -line / 2, line / 2));
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"{uv}"));
        Assert.Equal(10, label.DrawnSize);
    }

    [Theory]
    [InlineData("4", false)]
    [InlineData("Çok uzun bir varış limanı adı", true)]
    public void Auto_size_takes_the_largest_size_at_which_the_line_fits_the_box_within_the_limits(string text, bool atMinimum)
    {
        var label = Text(text, autoSize: true, new Vector2(1.8f, 0.65f));
        var fits = TextMeasurer.MeasureSize(text, 14, FontStyle.Bold);
        var scale = MathF.Min(1, MathF.Min(1.8f / (fits.width * 0.1f), 0.65f / (fits.height * 0.1f)));
        Assert.Equal(Math.Clamp(14 * scale, 5, 14), label.DrawnSize, 3);
        Assert.Equal(atMinimum, label.DrawnSize == 5);
        // At the minimum size the text may still be larger than the box, so only the other case
        // checks the fit.
        if (!atMinimum) Assert.True(label.Mesh!.Bounds.Size.X <= 1.8f && label.Mesh.Bounds.Size.Y <= 0.65f, $"{label.Mesh.Bounds.Size}");
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_after_a_change_and_bent_vertices_move_its_bounds()
    {
        var label = Text("Liman", autoSize: true, new Vector2(1.8f, 0.65f));
        using var scope = world.Enter();
        // Assigning an equal string must not mark the mesh as changed; reading LocalBounds would
        // carry out a pending rebuild.
        label.Text = "Liman";
        _ = label.LocalBounds;
        Assert.Equal(1, label.RebuildCount);
        var rest = label.GetSubMeshVertices(0);
        Assert.Equal(1, label.SubMeshCount);
        label.SetSubMeshVertices(0, rest.Select(v => v + new Vector3(0, 0, 2)).ToArray());
        Assert.Equal(2, label.Mesh!.Bounds.Center.Z, 4);
        // The array must match the sub-mesh's vertex count: "Liman" has 20 vertices and this slice
        // has 4.
        Assert.Throws<ArgumentException>(() => label.SetSubMeshVertices(0, rest[..4]));
        label.Text = "Ada";
        _ = label.LocalBounds;
        Assert.Equal((2, 3 * 4), (label.RebuildCount, label.GetSubMeshVertices(0).Length));
        // The rebuild starts from flat glyphs, so the earlier shift of 2 along Z is gone.
        Assert.Equal(0, label.Mesh.Bounds.Center.Z, 4);
    }
}
