/*
 * Checks rendering data and bookkeeping without opening a window: mesh geometry, nine-slice and
 * sheet arithmetic, colour parsing, trail points and renderer registration. The first groups work
 * on plain values. The trail and renderer tests need a world, entered while objects are created,
 * and the latter read that world's RenderPipeline to see which renderers are registered.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

public class MeshAndSpriteTests
{
    [Fact]
    public void A_mesh_built_in_code_keeps_bounds_normals_and_sub_meshes_and_refuses_bad_indices()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 0, 4), new(2, 1, 4)] };
        mesh.SetTriangles([0, 2, 1]);
        // Filling sub-mesh 2 while skipping 1 makes the count 3 and leaves 1 present but empty.
        mesh.SetTriangles([1, 2, 3], subMesh: 2);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        // The vertices span (0, 0, 0) to (2, 1, 4), whose middle is (1, 0.5, 2).
        Assert.Equal(new Vector3(1, 0.5f, 2), mesh.Bounds.Center);
        mesh.RecalculateNormals();
        // Vertex 0 belongs only to the flat triangle, so the sloping one cannot tilt its normal.
        Assert.True(mesh.Normals[0].Y > 0.99f, $"{mesh.Normals[0]}"); // the flat face turns up with this winding
        // Index 9 points past the four vertices, and two indices do not make a triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 9]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        // Rewritten the next frame: smaller, with new bounds.
        mesh.Clear();
        mesh.Vertices = [new(-1, 0, -1), new(1, 0, -1), new(0, 0, 1)];
        mesh.SetTriangles([0, 2, 1]);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new Vector3(2, 0, 2), mesh.Bounds.Size);
        Assert.True(mesh.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var d));
        Assert.Equal(5, d, 4);
        // x = 3 is outside the triangle, which reaches only from -1 to 1.
        Assert.False(mesh.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Nine_slicing_keeps_corners_stretches_edges_and_shrinks_borders_that_do_not_fit()
    {
        var source = new Rect(10, 20, 30, 30);
        // Left, top, right and bottom, as the corner sizes below show: 5 by 6 for the first part,
        // 7 by 8 for the last.
        var border = new Vector4(5, 6, 7, 8);
        var parts = Draw2D.NineSliceParts(source, border, new Rect(100, 100, 200, 50)).ToList();
        Assert.Equal(9, parts.Count);
        Assert.Equal((new Rect(10, 20, 5, 6), new Rect(100, 100, 5, 6)), parts[0]);
        // The last corner is measured back from the far edges: 10 + 30 - 7 = 33 and 20 + 30 - 8 =
        // 42 in the source, 300 - 7 = 293 and 150 - 8 = 142 in the destination.
        Assert.Equal((new Rect(33, 42, 7, 8), new Rect(293, 142, 7, 8)), parts[8]);
        // The centre takes what the borders leave: 200 - 5 - 7 = 188 by 50 - 6 - 8 = 36.
        Assert.Equal(new Rect(105, 106, 188, 36), parts[4].destination);
        // The borders need 12 by 14 but only 6 by 7 is there, so they must shrink to fit, and no
        // empty part may be returned.
        var tiny = Draw2D.NineSliceParts(source, border, new Rect(0, 0, 6, 7)).ToList();
        Assert.Equal(6f, tiny.Max(p => p.destination.XMax), 3);
        Assert.Equal(7f, tiny.Max(p => p.destination.YMax), 3);
        Assert.DoesNotContain(tiny, p => p.destination.IsEmpty);
    }

    [Fact]
    public void Sheets_cut_frames_row_by_row_and_sizes_are_known_without_a_gpu()
    {
        var texture = new Texture(64, 32, name: "sheet");
        var frames = Sprite.Sheet(texture, 4, 2, pixelsPerUnit: 16);
        Assert.Equal(8, frames.Length);
        Assert.Equal(new Rect(16, 0, 16, 16), frames[1].Rect);
        // Frames are 64 / 4 by 32 / 2 pixels; frame 7 is column 3 of row 1, hence (48, 16).
        Assert.Equal(new Rect(48, 16, 16, 16), frames[7].Rect);
        Assert.Equal(Vector2.One, frames[0].WorldSize);
        // A 2 by 2 texture needs 16 bytes, so 3 are refused.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[3]));
    }

    /// <summary>
    /// The leading # is optional, and without an alpha pair the colour is opaque; 80 in hexadecimal
    /// is 128.
    /// </summary>
    [Theory]
    [InlineData("#FFECCD", 255, 236, 205, 255)]
    [InlineData("102030", 16, 32, 48, 255)]
    [InlineData("#11223380", 17, 34, 51, 128)]
    public void Hex_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("#12")]
    [InlineData("#GGHHII")]
    public void Bad_hex_colours_are_refused(string text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void A_trail_notes_its_path_and_forgets_what_is_older_than_its_time()
    {
        var world = TestWorld.Create("trail");
        TrailRenderer trail;
        using (world.Enter())
        {
            trail = new SceneObject("ship").AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            trail.MinVertexDistance = 0.5f;
        }
        for (var i = 0; i < 30; i++)
        {
            using (world.Enter()) trail.Transform.Position = new Vector3(0, 0, i * 0.25f);
            world.RunFrames(1, 0.05);
        }
        // Every other position is far enough to note; half a second at 20 frames/s keeps 10 frames of them.
        Assert.InRange(trail.PointCount, 4, 6);
        // The last position is 29 * 0.25 = 7.25; half a second earlier the ship was 2.5 units
        // back, near 4.75.
        Assert.True(trail.Bounds.Min.Z > 4 && trail.Bounds.Max.Z >= 7.25f, $"{trail.Bounds.Min} {trail.Bounds.Max}");
        trail.Emitting = false;
        // One second, twice the trail's time, so with no new points every old one expires.
        world.RunFrames(20, 0.05);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Copies_of_a_renderer_share_mesh_and_material_but_not_their_overrides_and_register_themselves()
    {
        var world = TestWorld.Create("copies");
        using var _ = world.Enter();
        var original = new SceneObject("ship").AddComponent<PrimitiveRenderer>();
        original.Material = Material.Unlit(Color.White);
        original.PropertyBlock = new MaterialPropertyBlock();
        original.PropertyBlock.SetColor(MaterialPropertyBlock.ColorProperty, Color.Red);
        var copy = EngineObject.Instantiate(original.SceneObject).GetComponent<PrimitiveRenderer>()!;
        copy.PropertyBlock!.SetColor(MaterialPropertyBlock.ColorProperty, Color.Blue);
        // Red here shows that the copy got a property block of its own; a shared one would now be
        // blue.
        Assert.True(original.PropertyBlock.TryGetColor(MaterialPropertyBlock.ColorProperty, out var c) && c == Color.Red);
        Assert.Same(original.Mesh, copy.Mesh);
        Assert.Same(original.Material, copy.Material);
        Assert.Equal(2, RenderPipeline.Of(world).Renderers.Count);
        copy.Enabled = false;
        Assert.Single(RenderPipeline.Of(world).Renderers);
    }

    [Fact]
    public void Renderers_leave_and_rejoin_the_pipeline_as_they_are_disabled_destroyed_and_enabled()
    {
        var world = TestWorld.Create("registry");
        var pipeline = RenderPipeline.Of(world);
        List<PrimitiveRenderer> all;
        using (world.Enter()) all = Enumerable.Range(0, 6).Select(i => new SceneObject($"r{i}").AddComponent<PrimitiveRenderer>()).ToList();
        all[1].Enabled = false;
        all[5].SceneObject.SetActive(false);
        world.DestroyImmediate(all[3].SceneObject);
        // Disabling, deactivating the object and destroying it each remove a renderer. Names are
        // sorted, so the test does not rely on the registry's order.
        Assert.Equal(["r0", "r2", "r4"], pipeline.Renderers.Select(r => r.Name).Order());
        all[1].Enabled = true;
        // Enabling twice must not register the renderer twice.
        all[1].Enabled = true;
        Assert.Equal(["r0", "r1", "r2", "r4"], pipeline.Renderers.Select(r => r.Name).Order());
    }
}
