using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Benchmarks;

/// <summary>Per-frame cost of the headless loop with 10,000 objects carrying 3 components each.</summary>
public static class FrameBenchmark
{
    sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += GameTime.DeltaTime * 90f;
    }

    sealed class Drifter : Behaviour
    {
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += GameTime.DeltaTime;
            Transform.LocalPosition = p;
        }
    }

    sealed class LateCounter : Behaviour
    {
        public long frames;
        protected internal override void LateUpdate() => frames++;
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Name = "bench", Headless = true, Clock = clock, Preferences = Preferences.InMemory() });
        const int objects = 10_000;
        using (world.Enter())
        {
            for (var i = 0; i < objects; i++)
            {
                var o = new SceneObject($"obj{i}");
                o.AddComponent<Spinner>();
                o.AddComponent<Drifter>();
                o.AddComponent<LateCounter>();
            }
        }
        world.RunFrames(120);
        const int frames = 1000;
        var watch = Stopwatch.StartNew();
        world.RunFrames(frames);
        watch.Stop();
        var perFrame = watch.Elapsed.TotalMilliseconds / frames;
        Log.WriteToConsole = true;
        Console.WriteLine($"frame: {objects} objects x 3 components, {frames} frames: {perFrame:F3} ms per frame ({1000 / perFrame:F0} frames/s)");
    }
}
