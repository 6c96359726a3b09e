/*
 * Measures the cost of a radar pass against the least work that could put the same pictures on
 * screen. Run builds a headless client world with a camera looking straight down, 300 monsters
 * scattered around the origin and an equal number of plain images, then hands the world to
 * TimeRadar and after it to TimePlain. The order matters, because the plain loop borrows the
 * radar's circle sprite. Both timings are averages per pass in milliseconds, printed as
 * microseconds.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Benchmarks;

/// <summary>
/// One radar pass with 300 monsters in range (the range and edge tests, the style of each, the
/// pool) beside a plain loop that places the same 300 images at positions worked out beforehand,
/// in one run, with the bytes a pass allocates once its pool has grown.
/// </summary>
public static class RadarBenchmark
{
    const int Entities = 300;
    const int Passes = 3000;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "radar-bench", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsClient = true;
        UIRadarSystem radar;
        List<Image> images = new();
        Vector2[] places = new Vector2[Entities];
        using (world.Enter())
        {
            UiSystem.Of(world).ScreenSize = new Vector2(1280, 720);
            var canvas = new SceneObject("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var camera = new SceneObject("Minimap Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 300, 0);
            camera.Transform.Rotation = Engine.Mathematics.MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            camera.Orthographic = true;
            camera.OrthographicSize = 150;
            camera.TargetTexture = new RenderTexture(256, 256, "Minimap");
            var picture = Node((RectTransform)canvas.Transform, "MinimapImage").AddComponent<RawImage>();
            Player.localPlayer = new SceneObject("Kaptan").AddComponent<Player>();
            // The fixed seed gives the same scatter on each run, so results can be compared
            // between runs.
            var random = new Random(3);
            for (var i = 0; i < Entities; i++)
            {
                var o = new SceneObject("Monster " + i);
                // Ids start at 1, so each monster has its own and none has zero.
                o.AddComponent<NetworkIdentity>().netId = (uint)(i + 1);
                var angle = random.NextDouble() * Math.Tau;
                // Distances run from 5 to just under 135, less than the camera's orthographic size
                // of 150, so no monster falls outside the view.
                var distance = 5 + random.NextDouble() * 130;
                o.Transform.Position = new Vector3((float)(Math.Cos(angle) * distance), 0, (float)(Math.Sin(angle) * distance));
                Entity.activeEntities.Add(o.AddComponent<Monster>());
                // Turns world X and Z into picture units: 150 world units from the centre become
                // 100, half the picture's 200. A monster at X = 75 lands at 75 / 150 * 100 = 50.
                places[i] = new Vector2(o.Transform.Position.X, o.Transform.Position.Z) / 150 * 100;
            }
            var holder = new SceneObject("Radar");
            // The holder is inactive while the component is added and given its camera and
            // picture, so the radar first becomes active with both in place.
            holder.SetActive(false);
            radar = holder.AddComponent<UIRadarSystem>();
            radar.minimapCamera = camera;
            radar.minimapRawImage = picture;
            holder.SetActive(true);
            for (var i = 0; i < Entities; i++)
            {
                var image = Node(picture.RectTransform, "Plain " + i).AddComponent<Image>();
                image.RaycastTarget = false;
                images.Add(image);
            }
        }
        world.RunFrames(2);
        var (ours, allocated, shown) = TimeRadar(world, radar);
        var plain = TimePlain(world, images, places, radar.circleSprite);
        Log.WriteToConsole = true;
        Console.WriteLine($"radar: one pass over {Entities} monsters in range ({shown} blips): {ours * 1000:F1} µs");
        Console.WriteLine($"radar: plain loop placing {Entities} images at known places: {plain * 1000:F1} µs");
        Console.WriteLine($"radar: ratio {ours / plain:F2}; bytes allocated by a pass after the pool grew: {allocated}");
        world.Quit();
    }

    static SceneObject Node(RectTransform parent, string name)
    {
        var o = new SceneObject(name, new RectTransform());
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        return o;
    }

    /// <summary>
    /// Times UpdateRadar called directly, without the rest of a frame, and returns the milliseconds
    /// of one pass, the bytes of one pass and the blips active at the end.
    /// </summary>
    static (double ms, long allocated, int shown) TimeRadar(World world, UIRadarSystem radar)
    {
        using (world.Enter())
        {
            // This pass is left unmeasured because it may still grow the pool; the next one then
            // shows what a settled pass allocates.
            radar.UpdateRadar();
            // The counter covers the current thread only, so allocations made elsewhere in the
            // process do not blur the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            radar.UpdateRadar();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Passes; i++) radar.UpdateRadar();
            return (watch.Elapsed.TotalMilliseconds / Passes, allocated, radar.activeBlips.Count);
        }
    }

    /// <summary>
    /// Sets position, size, rotation, colour and sprite on each image with no range test or lookup.
    /// The total is divided by passes, not by images, so the result is the cost of all 300
    /// placements and compares directly with a radar pass.
    /// </summary>
    static double TimePlain(World world, List<Image> images, Vector2[] places, Sprite? sprite)
    {
        using (world.Enter())
        {
            var colour = new Color(1, 0.2f, 0.2f, 1);
            var watch = Stopwatch.StartNew();
            for (var pass = 0; pass < Passes; pass++)
                for (var i = 0; i < images.Count; i++)
                {
                    var rect = images[i].RectTransform;
                    rect.AnchoredPosition = places[i];
                    rect.SizeDelta = new Vector2(8, 8);
                    rect.RotationDegrees = 0;
                    images[i].Color = colour;
                    images[i].Sprite = sprite;
                }
            return watch.Elapsed.TotalMilliseconds / Passes;
        }
    }
}
