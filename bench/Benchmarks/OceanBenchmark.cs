using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds.Mapping;

namespace Zav.Benchmarks;

/// <summary>
/// Frame time of a whole 500 × 500 map of 3D ocean filling a 1280 × 720 window (the enhanced look
/// with "Map 1-1"'s colours, texture and shore foam), beside the same frame with the plain sea
/// material: the ratio is what the ocean shader costs. Needs a display (xvfb-run -a), where the
/// fragments are shaded on the processor.
/// </summary>
public static class OceanBenchmark
{
    const int Frames = 200;
    const int Warmup = 30;
    const float MapSize = 500;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "ocean bench", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsClient = true;
        using var window = new ClientWindow(world, new WindowOptions { Title = "ocean bench", Width = 1280, Height = 720, Resizable = false, TargetFps = -1 });
        var sea = BuildScene(world);
        var plain = new SeaMapMaterials().Sea;
        using (world.Enter())
        {
            sea.Material = OceanSurface.Material;
            NavalWaterAppearance.Apply(sea, NavalWaterAppearance.StyleFor(sea));
        }
        var ocean = Measure(world);
        using (world.Enter()) sea.Material = plain;
        var baseline = Measure(world);
        Log.WriteToConsole = true;
        Console.WriteLine($"ocean: a {MapSize:F0} x {MapSize:F0} map filling 1280x720, {Frames} frames each");
        Console.WriteLine($"ocean: 3D ocean shader (\"3D 2\", Map 1-1 look and shore): {ocean:F2} ms per frame ({1000 / ocean:F0} frames/s)");
        Console.WriteLine($"ocean: plain sea material: {baseline:F2} ms per frame ({1000 / baseline:F0} frames/s)");
        Console.WriteLine($"ocean: ocean / plain = {ocean / baseline:F2}");
    }

    static double Measure(World world)
    {
        world.RunFrames(Warmup);
        var watch = Stopwatch.StartNew();
        world.RunFrames(Frames);
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>The water of "Map 1-1" under its terrain object, and the game's camera looking down on the map's middle.</summary>
    static MeshRenderer BuildScene(World world)
    {
        using var _ = world.Enter();
        var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-500, 160, -90);
        cameraObject.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, -160, 90)), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = SeaCamera.FieldOfView;
        var terrain = new SceneObject(WaterMapLocator.TerrainPrefix + "1-1");
        terrain.Transform.Position = new Vector3(-750, 0, -250);
        var water = new SceneObject("Water");
        water.Transform.SetParent(terrain.Transform, worldPositionStays: false);
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaMapMeshes.SeaPlane(Vector3.Zero, MapSize, MapSize);
        return renderer;
    }
}
