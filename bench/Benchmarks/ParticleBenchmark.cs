using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Benchmarks;

/// <summary>
/// A frame of 2,000 live particles: camera-facing billboards with colour over the lifetime and an
/// eight-frame sheet, simulated and built for a camera, beside the same count drawn the plain way
/// as copies of a mesh (simulated and the mesh rewritten), in one run; the time a frame and the ratio.
/// </summary>
public static class ParticleBenchmark
{
    const int Count = 2000;
    const int Frames = 400;

    public static void Run(string[] args)
    {
        var billboards = Measure(ParticleRenderMode.Billboard);
        var meshes = Measure(ParticleRenderMode.Mesh);
        Console.WriteLine($"particles: {Count} billboards with colour and sheet {billboards * 1e3:F3} ms a frame; "
            + $"the same count as mesh copies {meshes * 1e3:F3} ms a frame; ratio {billboards / meshes:F2}");
    }

    // The median frame, in seconds.
    static double Measure(ParticleRenderMode mode)
    {
        var world = new World(new WorldOptions { Name = "bench-particles-" + mode, Headless = false, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var times = new double[Frames];
        using (world.Enter())
        {
            var particles = new SceneObject("particles").AddComponent<ParticleSystem>();
            particles.MaxParticles = Count;
            particles.StartLifetime = (4, 4);
            particles.RateOverTime = Count / 4f * 1.05f;
            particles.StartSpeed = (0.2f, 1);
            particles.ShapeRadius = 2;
            particles.SizeOverLifetime = [(0, 0.5f), (0.3f, 1), (1, 0.2f)];
            particles.ParticleMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
            particles.RenderMode = mode;
            if (mode != ParticleRenderMode.Mesh)
            {
                particles.ColorOverLifetime = new ColorGradient([(0, Color.White), (0.5f, Color.Yellow), (1, Color.Red)], [(0, 0), (0.1f, 1), (1, 0)]);
                particles.SheetTiles = (4, 2);
            }
            particles.Simulate(4.2f, restart: true, fixedStep: 1 / 30f);
            var view = new ParticleView(new Vector3(0, 20, -10), Vector3.UnitX, Vector3.Normalize(new Vector3(0, 1, 2)), Vector3.Normalize(new Vector3(0, -2, 1)), false, 60, 5);
            List<Vector3> positions = new();
            List<Vector2> uvs = new();
            List<Color> colors = new();
            var watch = new Stopwatch();
            for (var frame = -50; frame < Frames; frame++)
            {
                watch.Restart();
                world.RunFrames(1);
                if (mode != ParticleRenderMode.Mesh) particles.BuildBillboards(view, positions, uvs, colors);
                if (frame >= 0) times[frame] = watch.Elapsed.TotalSeconds;
            }
            if (particles.ParticleCount < Count * 0.95) throw new InvalidOperationException($"only {particles.ParticleCount} particles lived");
        }
        world.Quit();
        Array.Sort(times);
        return times[Frames / 2];
    }
}
