/*
 * Measures a frame of object creation with and without the diagnostic recorders. Measure builds a
 * world, runs it past the capture's warm-up while the Work component is switched off, then enables
 * Work and times 1,000 frames. Both variants have the capture component running and do the same
 * creations; they differ only in whether Work calls the recorders. Run alternates the two and
 * keeps the fastest round of each.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Ops;

namespace Zav.Benchmarks;

/// <summary>
/// What the join traces and the running call-site capture add to a server frame: each frame makes
/// 112 objects from a template and runs one traced step of 16 stages, once bare and once through
/// the recorders (capture window open, traces on).
/// </summary>
public static class DiagnosticsBenchmark
{
    const int StagesPerStep = 16;
    const int CreationsPerStage = 7;
    const int Frames = 1000;
    /// <summary>
    /// Made once, so that building the strings does not count towards the cost of tracing.
    /// </summary>
    static readonly string[] StageNames = Enumerable.Range(0, StagesPerStep).Select(i => "Stage" + i).ToArray();

    sealed class Payload : Behaviour
    {
        public int value;
        protected internal override void Update() => value++;
    }

    sealed class Work : Behaviour
    {
        public SceneObject? template;
        public bool recorded;
        /// <summary>
        /// Takes a value from each copy, so that the creation has a result that is used.
        /// </summary>
        public long sink;

        protected internal override void Update()
        {
            // In the bare variant this is null, which a using declaration accepts and skips at the
            // end.
            using var trace = recorded ? ServerJoinDiagnostics.Begin("WorldJoin", 1) : null;
            for (var s = 0; s < StagesPerStep; s++)
            {
                if (recorded)
                    using (ServerJoinDiagnostics.Measure(StageNames[s])) Stage();
                else Stage();
            }
            trace?.Complete();
        }

        void Stage()
        {
            for (var i = 0; i < CreationsPerStage; i++)
            {
                // Arguments are evaluated from left to right, so Begin runs before the object is
                // created and Record after it. Record hands the copy back, which leaves the rest
                // of the loop the same for both variants.
                var copy = recorded
                    ? ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(), EngineObject.Instantiate(template!, Vector3.One, Quaternion.Identity), "DiagnosticsBenchmark.Stage")
                    : EngineObject.Instantiate(template!, Vector3.One, Quaternion.Identity);
                sink += copy.Name.Length;
                // Destroying each copy again keeps the world from growing by 112 objects a frame,
                // which would make later frames dearer.
                Destroy(copy);
            }
        }
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        // Alternating rounds, the best of each: the first worlds also pay for the JIT.
        double bare = double.MaxValue, recorded = double.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            bare = Math.Min(bare, Measure(recorded: false));
            recorded = Math.Min(recorded, Measure(recorded: true));
        }
        Log.WriteToConsole = true;
        Console.WriteLine($"diagnostics: {CreationsPerStage * StagesPerStep} creations and one {StagesPerStep}-stage trace a frame, {Frames} frames, best of 3");
        Console.WriteLine($"  bare frame (no recorder):               {bare:F4} ms per frame");
        Console.WriteLine($"  traced, call-site capture running:      {recorded:F4} ms per frame");
        Console.WriteLine($"  overhead {recorded - bare:F4} ms per frame, ratio {recorded / bare:F2}x");
    }

    static double Measure(bool recorded)
    {
        var world = new World(new WorldOptions { Name = "diag-bench-" + recorded, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = Path.Combine(Path.GetTempPath(), "zav-bench-diag", "data") });
        Work work;
        using (world.Enter())
        {
            if (!NetworkServer.For(world).Listen(0, "127.0.0.1")) throw new InvalidOperationException("no loopback port");
            var capture = new SceneObject("ServerDiagnostics").AddComponent<ServerCallsiteDiagnostics>();
            var template = new SceneObject("Template");
            template.AddComponent<Payload>();
            template.AddComponent<Payload>();
            template.SetActive(false);
            work = new SceneObject("Work").AddComponent<Work>();
            work.template = template;
            work.recorded = recorded;
            // Kept off until the capture is running, so that no work is done during the warm-up.
            work.Enabled = false;
            // Steps of one simulated second pass the warm-up quickly in real time: a warm-up of 30
            // would take 31 frames.
            world.RunFrames((int)ServerCallsiteDiagnostics.Warmup + 1, 1.0);
            // Without an open capture the recorded variant would measure less than it claims, so
            // the run is aborted.
            if (!capture.Capturing) throw new InvalidOperationException("the capture did not start");
            work.Enabled = true;
        }
        // Untimed frames with Work enabled, so that its first calls are not in the result.
        world.RunFrames(200);
        var watch = Stopwatch.StartNew();
        world.RunFrames(Frames);
        watch.Stop();
        using (world.Enter()) NetworkServer.For(world).Shutdown();
        world.Quit();
        return watch.Elapsed.TotalMilliseconds / Frames;
    }
}
