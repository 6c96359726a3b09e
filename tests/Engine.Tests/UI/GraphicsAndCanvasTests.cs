/*
 * Checks how graphics and canvases turn into meshes and hits. Tests build a small scene in a
 * UiTestHarness, then read what ui.Draw recorded, inspect a mesh directly, ask ui.Ui.Raycast what
 * lies under a point, or click. Recorded mesh bounds count down from the top of the screen, while
 * raycast points and ScreenRect count up from the bottom, so one spot is y in the first and 600 -
 * y in the second. The nested classes supply two drawn shapes, a sink that stores vertices and a
 * flat camera with easy arithmetic.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

public class GraphicsAndCanvasTests
{
    /// <summary>A code-drawn triangle pointing up, like the glyph graphics of the windows.</summary>
    sealed class Arrow : Graphic
    {
        /// <summary>
        /// A plain field: changing it does not mark the mesh dirty, so it takes effect at the next
        /// rebuild.
        /// </summary>
        public bool Down;
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            var r = RectTransform.Rect;
            // Y grows upwards in the local rectangle, so YMax is the top edge and holds the tip of
            // an upward arrow.
            var tip = Down ? new Vector2(r.Center.X, r.Y) : new Vector2(r.Center.X, r.YMax);
            var baseY = Down ? r.YMax : r.Y;
            mesh.AddTriangle(mesh.AddVertex(new Vector2(r.X, baseY), Color), mesh.AddVertex(tip, Color), mesh.AddVertex(new Vector2(r.XMax, baseY), Color));
        }
    }

    [Fact]
    public void A_custom_mesh_is_rebuilt_only_when_marked_dirty_or_resized()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var arrow = UiBuilders.Node(canvas.RectTransform, "Arrow", 100, 100, 40, 40).SceneObject.AddComponent<Arrow>();
        var sink = ui.Draw();
        Assert.Equal(1, sink.Meshes.Single().Triangles);
        Assert.Equal(new Rect(100, 100, 40, 40), sink.Meshes[0].Bounds);
        var builds = arrow.MeshRebuilds;
        ui.Draw();
        ui.Draw();
        Assert.Equal(builds, arrow.MeshRebuilds);

        arrow.Down = true;
        ui.Draw();
        Assert.Equal(builds, arrow.MeshRebuilds);
        arrow.SetVerticesDirty();
        ui.Draw();
        Assert.Equal(builds + 1, arrow.MeshRebuilds);
        arrow.RectTransform.SizeDelta = new Vector2(80, 40);
        sink = ui.Draw();
        Assert.Equal(builds + 2, arrow.MeshRebuilds);
        Assert.Equal(80, sink.Meshes[0].Bounds.Width, 2);
    }

    [Fact]
    public void Image_modes_fill_the_rectangle_as_asked()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var pixels = Enumerable.Repeat(Color.White, 16 * 8).ToArray();
        // The 16 by 8 sprite has the same 2 to 1 shape as the 200 by 100 image, so keeping the
        // aspect changes nothing until the rectangle becomes square and the picture stays 100
        // high.
        var sprite = UiGeometry.SpriteFromPixels(16, 8, pixels, border: new Vector4(4, 2, 4, 2));
        var image = UiBuilders.Node(canvas.RectTransform, "Image", 0, 0, 200, 100).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        Assert.Equal(2, image.Mesh.Indices.Count / 3);
        image.PreserveAspect = true;
        var r = Bounds(image.Mesh);
        Assert.Equal((200f, 100f), (r.Width, r.Height));
        image.RectTransform.SizeDelta = new Vector2(200, 200);
        r = Bounds(image.Mesh);
        Assert.Equal((200f, 100f), (r.Width, r.Height));
        Assert.Equal(16f, image.PreferredSize(Axis.Horizontal));

        image.Type = ImageType.Sliced;
        // The borders cut the sprite into 3 by 3 cells of two triangles each, 18 in all; the plain
        // image above needs two.
        Assert.Equal(18, image.Mesh.Indices.Count / 3);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        r = Bounds(image.Mesh);
        Assert.Equal(50, r.Width, 3);
        // Origin 1 fills from the other side, so the 50 wide strip starts at 200 - 50 = 150.
        image.FillOrigin = 1;
        Assert.Equal(150, Bounds(image.Mesh).X, 3);

        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        // Half a turn covers one half of the 200 by 200 rectangle, 100 wide and the full 200 high.
        // PreserveAspect is still on, and the height shows that it does not shrink this filled
        // image.
        image.FillAmount = 0.5f;
        var half = Bounds(image.Mesh);
        Assert.Equal(100, half.Width, 2);
        Assert.Equal(200, half.Height, 2);
        image.FillAmount = 0;
        Assert.Equal(0, image.Mesh.VertexCount);
    }

    /// <summary>
    /// Takes the smallest box around the vertices. It needs at least one: on an empty mesh the
    /// start values stay and the result is meaningless, so a zero fill has to be checked by vertex
    /// count.
    /// </summary>
    static Rect Bounds(UiMesh mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return Rect.FromMinMax(min, max);
    }

    [Fact]
    public void A_mask_clips_its_children_and_can_hide_its_own_graphic()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var frame = UiBuilders.Panel(canvas.RectTransform, "Frame", 100, 100, 100, 100, Color.Red);
        var mask = frame.SceneObject.AddComponent<Mask>();
        // The art reaches from 50 to 250 both ways, well past the frame's 100 to 200, so its mesh
        // must carry the frame as its clip.
        var art = UiBuilders.Panel(frame.RectTransform, "Art", -50, -50, 200, 200, Color.Blue);
        art.SceneObject.AddComponent<Button>();
        var sink = ui.Draw();
        Assert.Equal(2, sink.Meshes.Count);
        Assert.Equal(new Rect(100, 100, 100, 100), sink.Meshes[1].Clip);

        // Hiding the mask's own graphic takes away its mesh but not its clipping.
        mask.ShowMaskGraphic = false;
        sink = ui.Draw();
        Assert.Equal(Color.Blue, sink.Meshes.Single().FirstColor);
        // The art outside the mask takes no hits.
        Assert.Null(ui.Ui.Raycast(new Vector2(75, 600 - 75)));
        Assert.Equal(art.SceneObject, ui.Ui.Raycast(new Vector2(150, 450)));

        // The outline adds four black copies to the one blue mesh and draws them first, so the art
        // stays on top.
        var outline = art.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        sink = ui.Draw();
        Assert.Equal(5, sink.Meshes.Count);
        Assert.Equal(Color.Black, sink.Meshes[0].FirstColor);
    }

    /// <summary>A filled circle, the usual shape of an artwork mask.</summary>
    sealed class Circle : Graphic
    {
        /// <summary>
        /// Builds a fan of 32 triangles around the centre. The first rim vertex is remembered so
        /// that the last triangle can close the ring. The radius is half the width, so height plays
        /// no part in it.
        /// </summary>
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            var r = RectTransform.Rect;
            var c = mesh.AddVertex(r.Center, Color);
            var first = -1;
            var previous = -1;
            for (var i = 0; i < 32; i++)
            {
                var a = i * MathF.Tau / 32;
                var v = mesh.AddVertex(r.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r.Width * 0.5f, Color);
                if (previous >= 0) mesh.AddTriangle(c, previous, v); else first = v;
                previous = v;
            }
            mesh.AddTriangle(c, previous, first);
        }
    }

    [Fact]
    public void A_circle_mask_cuts_the_artwork_to_its_shape_for_drawing_and_hits()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var ring = UiBuilders.Node(canvas.RectTransform, "ArtworkCircle", 100, 100, 100, 100);
        ring.SceneObject.AddComponent<Circle>();
        ring.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var art = UiBuilders.Panel(ring, "Art", 0, 0, 100, 100, Color.Blue);
        var sink = ui.Draw();
        var mesh = sink.Meshes.Single();
        // A rectangular clip would leave the square at two triangles; more than two shows that its
        // geometry was cut to the mask's shape.
        Assert.True(mesh.Triangles > 2);
        var center = new Vector2(150, 150);
        // Every drawn corner lies on or inside the circle, though the art is a square.
        var recorder = new VertexRecorder();
        ui.Ui.DrawNow(recorder);
        Assert.All(recorder.Positions, p => Assert.True(Vector2.Distance(p, center) <= 50.01f, $"{p} outside"));
        // The upper limit alone would also pass if the art shrank; a point beyond 49.5 shows that
        // it reaches the rim of radius 50.
        Assert.Contains(recorder.Positions, p => Vector2.Distance(p, center) > 49.5f);

        Assert.Equal(art.SceneObject, ui.Ui.Raycast(new Vector2(150, 450)));
        // This point is inside the square but 47 from the centre on both axes, about 66 in all, so
        // the circle of radius 50 rejects it.
        Assert.Null(ui.Ui.Raycast(new Vector2(103, 600 - 103)));
    }

    /// <summary>
    /// Stores positions through the index list, so a vertex that no triangle uses is left out. Clip
    /// calls do nothing here, so art cut only by a clip rectangle would show up as corners outside
    /// the circle.
    /// </summary>
    sealed class VertexRecorder : IUiDrawSink
    {
        public List<Vector2> Positions { get; } = new();
        public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture)
        {
            foreach (var i in indices) Positions.Add(vertices[i].Position);
        }
        public void DrawText(string text, Vector2 topLeft, float fontSize, Zav.Engine.Text.FontStyle style, Color color) { }
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    [Fact]
    public void Canvases_switched_on_and_off_among_children_and_sorting_order_decide_drawing_and_hits()
    {
        using var ui = new UiTestHarness(800, 600);
        var hud = ui.Canvas("Hud");
        var popups = ui.Canvas("Popups");
        popups.SortingOrder = 10;
        ui.Ui.MarkCanvasOrderDirty();
        var under = UiBuilders.Panel(hud.RectTransform, "Under", 0, 0, 200, 200, Color.Red);
        var over = UiBuilders.Panel(popups.RectTransform, "Over", 0, 0, 200, 200, Color.Blue);
        Assert.Equal(over.SceneObject, ui.Ui.Raycast(new Vector2(50, 550)));
        var sink = ui.Draw();
        Assert.Equal([Color.Red, Color.Blue], sink.Meshes.Select(m => m.FirstColor));

        // A nested canvas switched off hides its subtree from drawing and hits.
        var pages = UiBuilders.Node(hud.RectTransform, "Pages", 300, 0, 400, 400);
        var pageA = UiBuilders.Panel(pages, "A", 0, 0, 400, 400, Color.Green);
        var pageB = UiBuilders.Panel(pages, "B", 0, 0, 400, 400, Color.Yellow);
        var canvasA = pageA.SceneObject.AddComponent<Canvas>();
        var canvasB = pageB.SceneObject.AddComponent<Canvas>();
        // Both pages fill the same area and B is the later sibling, so A can be hit only while B's
        // canvas is off.
        canvasB.Enabled = false;
        Assert.Equal(pageA.SceneObject, ui.Ui.Raycast(new Vector2(500, 400)));
        canvasA.Enabled = false;
        canvasB.Enabled = true;
        Assert.Equal(pageB.SceneObject, ui.Ui.Raycast(new Vector2(500, 400)));
        sink = ui.Draw();
        Assert.DoesNotContain(Color.Green, sink.Meshes.Select(m => m.FirstColor));
        Assert.Contains(Color.Yellow, sink.Meshes.Select(m => m.FirstColor));

        popups.SceneObject.SetActive(false);
        Assert.Equal(under.SceneObject, ui.Ui.Raycast(new Vector2(50, 550)));

        // A root canvas moved under another one draws once, as part of it.
        popups.SceneObject.SetActive(true);
        popups.Transform.SetParent(hud.Transform, worldPositionStays: false);
        sink = ui.Draw();
        Assert.Single(sink.Meshes, m => m.FirstColor == Color.Blue);
    }

    [Fact]
    public void A_dedicated_server_lays_out_and_draws_no_canvas()
    {
        using var ui = new UiTestHarness(800, 600);
        // The flags are set before the canvas exists. On a server that is not also a client the
        // canvas stays out of Canvases, which leaves nothing to draw or hit, and a warning is
        // logged.
        ui.World.IsClient = false;
        ui.World.IsServer = true;
        var warnings = Logging.Log.WarningCount;
        var canvas = ui.Canvas();
        UiBuilders.Panel(canvas.RectTransform, "Panel", 0, 0, 100, 100, Color.Red);
        Assert.Empty(ui.Ui.Canvases);
        Assert.Empty(ui.Draw().Meshes);
        Assert.Null(ui.Ui.Raycast(new Vector2(50, 550)));
        Assert.True(Logging.Log.WarningCount > warnings);
    }

    /// <summary>
    /// The two methods are inverses: world (50, 20) maps to screen (200, 90) and back. The ray
    /// starts at z = 10 and runs down -z, so it meets a canvas at z = 0.
    /// </summary>
    sealed class FlatCamera : IUiCamera
    {
        // Looks down -z; a world unit is two pixels; the world origin is at screen (100, 50).
        public Vector2? WorldToScreen(Vector3 world) => new Vector2(100 + world.X * 2, 50 + world.Y * 2);
        public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) =>
            (new Vector3((screen.X - 100) / 2, (screen.Y - 50) / 2, 10), -Vector3.UnitZ);
    }

    [Fact]
    public void A_world_space_canvas_projects_through_its_camera_for_drawing_and_hits()
    {
        using var ui = new UiTestHarness(800, 600);
        var o = new SceneObject("Nameplate", new RectTransform());
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Camera = new FlatCamera();
        var rt = canvas.RectTransform;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 10));
        // Centred on (50, 20) and 40 by 10 in size, the canvas covers world x 30 to 70 and y 15 to
        // 25, which is 160 to 240 and 80 to 100 on the screen.
        rt.LocalPosition = new Vector3(50, 20, 0);
        var clicks = 0;
        var button = UiBuilders.Button(rt, "Hail", 0, 0, 40, 10, () => clicks++);
        ui.Frame();
        Assert.Equal(new Rect(160, 80, 80, 20), button.RectTransform().ScreenRect);
        ui.Click(new Vector2(200, 90));
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(300, 90));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_space_canvas_follows_a_renderer_camera()
    {
        using var ui = new UiTestHarness(800, 600);
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Orthographic size is half the visible height, which makes one unit 60 pixels. The 4 by 2
        // sign covers 240 by 120 around the middle, x 280 to 520, so the click at 450 hits and the
        // one at 600 misses.
        camera.OrthographicSize = 5;
        camera.TargetTexture = new RenderTexture(800, 600);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var o = new SceneObject("Sign", new RectTransform());
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Camera = new CameraProjection(camera);
        canvas.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(4, 2));
        var clicks = 0;
        var button = UiBuilders.Button(canvas.RectTransform, "Board", 0, 0, 4, 2, () => clicks++);
        ui.Frame();
        var screen = button.RectTransform().ScreenRect;
        Assert.Equal(new Vector2(400, 300), screen.Center);
        // 600 pixels show 10 units.
        Assert.Equal(240, screen.Width, 1);
        ui.Click(new Vector2(450, 320));
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(600, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_safe_area_fitter_keeps_a_node_inside_the_safe_area()
    {
        using var ui = new UiTestHarness(1000, 500);
        var canvas = ui.Canvas();
        var safe = UiTestHarness.Node(canvas.RectTransform, "Safe");
        safe.SceneObject.AddComponent<SafeAreaFitter>();
        // Leaves margins of 50 left and right and 20 above and below. The later change of both
        // screen and safe area checks that the fitter keeps following them after its first fit.
        ui.Ui.SafeArea = new Rect(50, 20, 900, 460);
        ui.Frame();
        AssertNear(new Rect(50, 20, 900, 460), safe.ScreenRect);
        ui.Ui.ScreenSize = new Vector2(2000, 1000);
        ui.Ui.SafeArea = new Rect(0, 0, 2000, 1000);
        ui.Frame(2);
        AssertNear(new Rect(0, 0, 2000, 1000), safe.ScreenRect);
    }

    static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void A_scrollbar_follows_the_scroll_view_and_drives_it()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var scroll = UiBuilders.ScrollView(canvas.RectTransform, 0, 0, 300, 200);
        for (var i = 0; i < 10; i++)
            UiBuilders.Panel(scroll.Content!, i.ToString(), 0, 0, 300, 40, Color.Gray).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        var track = UiBuilders.Panel(canvas.RectTransform, "Bar", 300, 0, 12, 200, Color.Black);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        var handle = UiTestHarness.Node(track.RectTransform, "Handle");
        handle.SceneObject.AddComponent<Image>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        ui.Frame(2);
        // Ten rows of 40 make 400 against a viewport of 200, so half is visible: the handle takes
        // 100 of the 200 long track, and value 1 means the top.
        Assert.Equal(0.5f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);
        Assert.Equal(100, handle.Height, 2);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(0f, bar.Value, 3);
        // The link works both ways: moving the bar to the middle scrolls half of the 400 - 200
        // range, which is 100.
        bar.Value = 0.5f;
        Assert.Equal(100, scroll.Content!.AnchoredPosition.Y, 2);
    }
}
