/*
 * Creates 20,000 objects, asks for their destruction in one go and then runs one frame, timing the
 * requests and the frame that carries them out separately.
 */
using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Benchmarks;

/// <summary>Cost of destroying many objects in one frame (a zone unloading, a mass despawn).</summary>
public static class DestroyBenchmark
{
    sealed class Ticker : Behaviour
    {
        protected internal override void Update() { }
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        const int objects = 20_000;
        var world = new World(new WorldOptions { Name = "bench", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var all = new List<SceneObject>(objects);
        using (world.Enter())
        {
            for (var i = 0; i < objects; i++)
            {
                var o = new SceneObject($"obj{i}");
                o.AddComponent<Ticker>();
                all.Add(o);
            }
        }
        // An untimed frame, so that the new components' first frame is not charged to the
        // destruction.
        world.RunFrames(1);
        var watch = Stopwatch.StartNew();
        using (world.Enter())
            foreach (var o in all) EngineObject.Destroy(o);
        var queued = watch.Elapsed.TotalMilliseconds;
        world.RunFrames(1);
        // The watch keeps running, so this includes the queuing: 3 ms queued and 10 ms in total
        // means 7 ms for the frame.
        var total = watch.Elapsed.TotalMilliseconds;
        Log.WriteToConsole = true;
        Console.WriteLine($"destroy: {objects} objects in one frame: {queued:F1} ms to ask, {total - queued:F1} ms for the frame that destroys them");
    }
}
