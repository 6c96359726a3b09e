/*
 * Measures what the scene layer adds to drawing by rendering one picture in two ways. Run builds
 * the scene, warms it up, times the direct drawing, times the scene's frames, then times the
 * direct drawing again. RunDirect does not touch the scene while timing: it first copies the
 * ships' current positions into plain vertex arrays through WorldTriangles and WakeStrip, and then
 * sends them with Triangles. Both ways use the same window, so it must be open before the first
 * call and stay open until the last.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.Time;
using Color = Zav.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Material = Zav.Engine.Rendering.Material;
using Mesh = Zav.Engine.Rendering.Mesh;

namespace Zav.Benchmarks;

/// <summary>
/// Frame time of 500 sailing ships with foam wakes and name labels over the sea, drawn through the
/// scene's cameras and renderers, and beside it the graphics library drawing the same triangles
/// and texts directly: the ratio is what the scene layer costs. Needs a display (xvfb-run -a);
/// "--screenshot file.png" keeps a picture of the scene.
/// </summary>
public static class RenderBenchmark
{
    const int Ships = 500;
    const int Frames = 300;
    const int Warmup = 60;
    const float Spacing = 6f;

    /// <summary>
    /// Sails a ship around its centre on a circle of radius 2 at 0.6 radians per clock second, so a
    /// lap takes about 10.5 seconds. The constant movement keeps transforms and wakes changing
    /// during the measured frames.
    /// </summary>
    sealed class Sailor : Behaviour
    {
        public float Phase;
        public Vector3 Centre;

        protected internal override void Update()
        {
            var angle = (float)World!.Clock.Time * 0.6f + Phase;
            Transform.Position = Centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f;
            // The heading is the derivative of the position on the circle, (-sin, cos), so the bow
            // points along the path.
            Transform.Yaw = MathUtil.YawOf(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)));
        }
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "render bench", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsClient = true;
        using var window = new ClientWindow(world, new WindowOptions { Title = "render bench", Width = 1280, Height = 720, Resizable = false, TargetFps = -1 });
        var (camera, ships, sea) = BuildScene(world);
        // Lets the ships sail and their wakes gain points before the first direct run copies them
        // and before anything is timed.
        world.RunFrames(Warmup);
        // The library's own drawing is timed before the scene's and again after it, and the ratio is
        // taken against the faster of the two: a run once went slower after the scene's for no
        // reason found, which would flatter the scene.
        var directBefore = RunDirect(camera, sea, ships);
        // The Send phase runs just before Draw, the frame's last phase: from it to the tick's end is the drawing.
        var drawing = new Stopwatch();
        world.AddPhaseHandler(FramePhase.Send, () => drawing.Start());
        var watch = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            // This watch covers the whole frame, while the other is started by the Send handler
            // partway through it. Both are stopped after the frame, so the second holds only the
            // tail of each tick.
            watch.Start();
            world.RunFrames(1);
            watch.Stop();
            drawing.Stop();
        }
        var scene = watch.Elapsed.TotalMilliseconds / Frames;
        var sceneDrawing = drawing.Elapsed.TotalMilliseconds / Frames;
        var shot = Array.IndexOf(args, "--screenshot");
        // A flag given last, without a file name, is ignored. The captured frame runs after both
        // averages were taken, so saving the picture does not count in them.
        if (shot >= 0 && shot + 1 < args.Length)
        {
            window.CaptureNextFrame(args[shot + 1]);
            world.RunFrames(1);
        }
        // Counted from the wakes as they stand after the measured frames, so it describes the end
        // of the run.
        var triangles = CountTriangles(sea, ships);

        var directAfter = RunDirect(camera, sea, ships);
        var direct = Math.Min(directBefore, directAfter);
        Log.WriteToConsole = true;
        Console.WriteLine($"render: {Ships} ships with wakes and labels, {triangles} triangles per frame, {Frames} frames at 1280x720");
        Console.WriteLine($"render: scene, whole frame (sailing, wakes, drawing): {scene:F2} ms per frame ({1000 / scene:F0} frames/s)");
        Console.WriteLine($"render: scene, drawing only (cameras, renderers, overlay): {sceneDrawing:F2} ms per frame");
        Console.WriteLine($"render: the library drawing the same directly: {direct:F2} ms per frame ({1000 / direct:F0} frames/s; {directBefore:F2} before the scene's frames, {directAfter:F2} after them)");
        Console.WriteLine($"render: scene drawing / direct = {sceneDrawing / direct:F2}; whole frame / direct = {scene / direct:F2}");
    }

    static (Camera camera, List<(MeshRenderer hull, TrailRenderer wake, WorldLabel label)> ships, MeshRenderer sea) BuildScene(World world)
    {
        using var _ = world.Enter();
        // The smallest square grid that holds the ships: the root of 500 is about 22.4, so 23 per
        // side. With a spacing of 6 the grid is 138 wide and half is 69.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Ships));
        var half = side * Spacing / 2;
        var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 150, 0);
        cameraObject.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view height, 69 + 4 = 73; the margin leaves room for ships circling at the
        // edge.
        camera.OrthographicSize = half + 4;

        var seaObject = new SceneObject("Sea");
        seaObject.Transform.LocalScale = new Vector3(side * Spacing / 10 + 2, 1, side * Spacing / 10 + 2);
        var sea = seaObject.AddComponent<PrimitiveRenderer>();
        sea.Shape = PrimitiveType.Plane;
        sea.Material = Material.Unlit(Color.FromBytes(20, 90, 150), "sea");

        // One mesh and one material serve all the hulls, and one foam material all the wakes, so a
        // change to either shows on each ship.
        var hullMesh = HullMesh();
        var hullMaterial = new Material("hull") { Color = Color.FromBytes(150, 90, 50) };
        var foam = new Material("foam") { Lit = false, Queue = RenderQueue.Transparent };
        var ships = new List<(MeshRenderer, TrailRenderer, WorldLabel)>();
        for (var i = 0; i < Ships; i++)
        {
            var o = new SceneObject($"Ship {i}");
            var sailor = o.AddComponent<Sailor>();
            // Column from the remainder, row from the quotient, shifted to centre the grid. Ship
            // 24 is in column 1, row 1, at X = 6 - 69 = -63 and Z = -63.
            sailor.Centre = new Vector3(i % side * Spacing - half, 0.3f, i / side * Spacing - half);
            // Different phases keep the ships from turning in step.
            sailor.Phase = i * 0.37f;
            var hull = o.AddComponent<MeshRenderer>();
            hull.Mesh = hullMesh;
            hull.Material = hullMaterial;
            var wake = o.AddComponent<TrailRenderer>();
            wake.Material = foam;
            wake.Time = 1.5f;
            wake.MinVertexDistance = 0.15f;
            wake.StartWidth = 1.2f;
            wake.EndWidth = 0.2f;
            wake.StartColor = new Color(1, 1, 1, 0.8f);
            wake.EndColor = new Color(1, 1, 1, 0);
            var label = o.AddComponent<WorldLabel>();
            label.Text = $"Kaptan {i}";
            label.FontSize = 11;
            label.WorldOffset = new Vector3(0, 0, 2f);
            ships.Add((hull, wake, label));
        }
        return (camera, ships, sea);
    }

    static Mesh HullMesh()
    {
        var mesh = new Mesh { Name = "hull" };
        // Vertices 0 to 4 form the bottom, with the bow at Z = 1.6, and 5 to 8 the smaller deck at
        // height 0.6. The index list below refers to these positions, so inserting a vertex means
        // renumbering it.
        mesh.Vertices = [new(-0.6f, 0, -1.5f), new(0.6f, 0, -1.5f), new(0.6f, 0, 0.9f), new(-0.6f, 0, 0.9f), new(0, 0, 1.6f),
            new(-0.3f, 0.6f, -1f), new(0.3f, 0.6f, -1f), new(0.3f, 0.6f, 0.3f), new(-0.3f, 0.6f, 0.3f)];
        mesh.SetTriangles([0, 2, 1, 0, 3, 2, 3, 4, 2, 5, 7, 6, 5, 8, 7, 0, 5, 1, 1, 5, 6, 3, 7, 8, 3, 2, 7]);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Three indices make a triangle, so a hull counts 27 / 3 = 9. A wake counts two per point:
    /// with 40 points a ship adds 9 + 80 = 89.
    /// </summary>
    static int CountTriangles(MeshRenderer sea, List<(MeshRenderer hull, TrailRenderer wake, WorldLabel label)> ships) =>
        sea.Mesh!.GetTriangles().Length / 3 + ships.Sum(s => s.hull.Mesh!.GetTriangles().Length / 3 + 2 * System.Math.Max(0, s.wake.PointCount));

    /// <summary>The same triangles and texts straight through the library: world-space vertices, one batch, the library's own font.</summary>
    static unsafe double RunDirect(Camera camera, MeshRenderer sea, List<(MeshRenderer hull, TrailRenderer wake, WorldLabel label)> ships)
    {
        var codePoints = GameCodePoints.All;
        Font font;
        // Loaded anew on each call and unloaded at the end, outside the timed frames.
        font = Raylib.LoadFontEx(FontLibrary.Face(FontStyle.Bold).File, 20, codePoints, codePoints.Length);
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear); // as the scene samples its glyphs
        // The library takes the full view height for an orthographic camera, the scene's camera
        // half of it, hence 73 * 2 = 146. Looking from above at the origin with Z upwards gives
        // the same view as the scene.
        var cam = new Camera3D(camera.Transform.Position, Vector3.Zero, Vector3.UnitZ, camera.OrthographicSize * 2, CameraProjection.Orthographic);
        // Frozen copies of what the scene drew, so only drawing is timed.
        var seaTriangles = WorldTriangles(sea.Mesh!, sea.Transform.LocalToWorldMatrix);
        var hulls = ships.Select(s => WorldTriangles(s.hull.Mesh!, s.hull.Transform.LocalToWorldMatrix)).ToArray();
        var wakes = ships.Select(s => WakeStrip(s.wake)).ToArray();
        var labels = ships.Select(s => (s.label.Text, s.label.Transform.Position + s.label.WorldOffset)).ToArray();
        double Frame()
        {
            var watch = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            Raylib.BeginMode3D(cam);
            // With culling off, the winding of the triangles does not decide whether they show.
            Rlgl.DisableBackfaceCulling();
            Triangles(seaTriangles, new RlColor(20, 90, 150, 255));
            foreach (var hull in hulls) Triangles(hull, new RlColor(150, 90, 50, 255));
            // Vertices wait in a batch and are drawn with the state in force when it is flushed.
            // The sea and hulls must therefore go out before the depth mask is switched off, and
            // the wakes before it is switched on again.
            Rlgl.DrawRenderBatchActive();
            // The transparent wakes are still tested against the depth of the hulls but write
            // none, so they cannot hide each other.
            Rlgl.DisableDepthMask();
            foreach (var wake in wakes) Triangles(wake, new RlColor(255, 255, 255, 150));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            foreach (var (text, at) in labels)
            {
                // Text is placed in screen pixels, so each label's world position is projected
                // first and drawn after the 3D mode has ended.
                var p = Raylib.GetWorldToScreen(at, cam);
                // Nine draws per label, eight black ones shifted by a pixel around a white one,
                // which makes 4,500 text draws per frame for 500 ships.
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        Raylib.DrawTextEx(font, text, p + new Vector2(dx, dy), 11, 0, dx == 0 && dy == 0 ? RlColor.White : RlColor.Black);
            }
            Raylib.EndDrawing();
            return watch.Elapsed.TotalMilliseconds;
        }
        // These frames are drawn but their times are dropped.
        for (var i = 0; i < Warmup; i++) Frame();
        var total = 0.0;
        for (var i = 0; i < Frames; i++) total += Frame();
        Raylib.UnloadFont(font);
        return total / Frames;
    }

    /// <summary>
    /// Writes out each triangle's three corners instead of sharing vertices, already moved to world
    /// space, so the timed loop does no matrix work.
    /// </summary>
    static Vector3[] WorldTriangles(Mesh mesh, Matrix4x4 model) =>
        mesh.GetTriangles().Select(i => Vector3.Transform(mesh.Vertices[i], model)).ToArray();

    /// <summary>
    /// At least two points are made, so even an empty wake yields one quad. N points give N - 1
    /// quads of six vertices: 40 points make 39 * 6 = 234.
    /// </summary>
    static Vector3[] WakeStrip(TrailRenderer wake)
    {
        var points = new List<Vector3>();
        // A straight strip of the same number of quads behind the ship stands in for the frozen wake.
        var head = wake.Transform.Position;
        for (var i = 0; i < System.Math.Max(2, wake.PointCount); i++) points.Add(head - wake.Transform.Forward * (i * 0.15f));
        var strip = new List<Vector3>();
        for (var i = 1; i < points.Count; i++)
        {
            // The cross product with the up axis gives a horizontal direction across the strip. It
            // is zero when two points coincide or lie one above the other; normalising that would
            // give NaN, so the X axis is used instead. Half a unit on each side makes the strip
            // one unit wide.
            var side = Vector3.Cross(points[i] - points[i - 1], Vector3.UnitY);
            side = side.LengthSquared() > 0 ? Vector3.Normalize(side) * 0.5f : Vector3.UnitX * 0.5f;
            Vector3 a = points[i - 1] - side, b = points[i - 1] + side, c = points[i] + side, d = points[i] - side;
            strip.AddRange([a, b, c, a, c, d]);
        }
        return strip.ToArray();
    }

    static void Triangles(Vector3[] vertices, RlColor color)
    {
        // Sends the vertices in chunks that fit the library's batch. The chunk size must be a
        // multiple of three, or a triangle would be split between two chunks: 7,500 vertices go as
        // 3,000, 3,000 and 1,500.
        for (var start = 0; start < vertices.Length; start += 3000)
        {
            var count = System.Math.Min(3000, vertices.Length - start);
            // Flushes the batch when the chunk would not fit in it, and so has to come before the
            // chunk's first vertex.
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = start; i < start + count; i++)
            {
                // The colour applies to the vertices that follow, so it is set before the
                // position.
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Vertex3f(vertices[i].X, vertices[i].Y, vertices[i].Z);
            }
            Rlgl.End();
        }
    }
}
