/*
 * Measures what the telemetry observer, its detail timing and the server scheduler add to a frame,
 * using four headless worlds with equal ship populations. Run builds the worlds one after another
 * and steps them in turn for median time and allocated bytes. It then times single scopes inside
 * the watched world, quits all four and reads the clocks on their own. The ratios are taken
 * against the bare world, and the figures are matched to worlds by array position only. Telemetry
 * output goes to a temporary folder that is deleted last.
 */
using System.Diagnostics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using Phase = Zav.Game.Ops.ServerPerformanceTelemetry.Phase;

namespace Zav.Benchmarks;

/// <summary>
/// What watching itself costs the headless server: one server world with 2,000 NPC ships over the
/// 17 shipped sea maps, stepped as the bare frame (no observer, the plain baseline), with the
/// observer, with the observer under "-zav-no-detail-timing", and with the observer and the server
/// scheduler driving the ships, the four stepped in turn; the frame's median and the bytes it allocates. Then one scope opened and closed beside two bare clock reads, and one read of the phase meter's
/// thread CPU clock beside one monotonic read.
/// </summary>
public static class TelemetryBenchmark
{
    const int Ships = 2000;
    const int WarmupFrames = 60;
    const int MeasuredFrames = 600;
    const double Frame = 1.0 / 30;
    const int Scopes = 10_000_000;
    const int ClockReads = 1_000_000;

    /// <summary>
    /// The process id in the name keeps two benchmarks running at once out of each other's folder.
    /// </summary>
    static readonly string Output = Path.Combine(Path.GetTempPath(), "zav-telemetry-bench-" + Environment.ProcessId);
    static readonly string[] ShipKinds = ["Ghost Ship", "Pirate Sloop"];

    /// <summary>
    /// The time is a median, which a few slow frames hardly move, while the bytes are a mean, so a
    /// rare large allocation still shows.
    /// </summary>
    sealed record Figures(double MedianMs, double BytesPerFrame);

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var bare = Build("bare", observer: false, detail: true);
        var watched = Build("watched", observer: true, detail: true);
        var coarse = Build("coarse", observer: true, detail: false);
        var scheduled = Build("scheduled", observer: true, detail: true, scheduler: true);
        // The order here fixes the indexes used in the report: 0 is bare, 1 watched, 2 coarse and
        // 3 scheduled. A world added or moved must be matched there.
        var figures = MeasureInTurn([bare, watched, coarse, scheduled]);
        int registered;
        // The singleton is read with the scheduled world entered, and before the worlds quit
        // below.
        using (scheduled.Enter()) registered = ServerUpdateScheduler.singleton!.Entities.Count;
        var (scopeNs, callbackNs, loopNs) = MeasureScopes(watched);
        foreach (var world in new[] { bare, watched, coarse, scheduled }) world.Quit();
        Log.WriteToConsole = true;
        Console.WriteLine($"telemetry: {Ships} NPC ships over the 17 sea maps on a headless server, {MeasuredFrames} frames at 30/s, the four servers stepped in turn (median, bytes allocated on the main thread per frame)");
        Console.WriteLine($"  bare frame (no observer):     {figures[0].MedianMs:F3} ms, {figures[0].BytesPerFrame:F0} B");
        Console.WriteLine($"  observer on:                  {figures[1].MedianMs:F3} ms, {figures[1].BytesPerFrame:F0} B; ratio to bare {figures[1].MedianMs / figures[0].MedianMs:F3}");
        Console.WriteLine($"  observer, -zav-no-detail-timing: {figures[2].MedianMs:F3} ms, {figures[2].BytesPerFrame:F0} B; ratio to bare {figures[2].MedianMs / figures[0].MedianMs:F3}");
        Console.WriteLine($"  observer, -zav-server-scheduler: {figures[3].MedianMs:F3} ms, {figures[3].BytesPerFrame:F0} B; ratio to bare {figures[3].MedianMs / figures[0].MedianMs:F3} ({registered} entities on the scheduler)");
        Console.WriteLine($"  one timed scope (every call) opened and closed: {scopeNs:F1} ns; a sampled callback scope: {callbackNs:F1} ns; two bare clock reads: {loopNs:F1} ns; ratio scope/bare {scopeNs / loopNs:F1}");
        var (threadCpuNs, monotonicNs) = MeasureClockReads();
        // MeasureClockReads returns zeros where the thread clock cannot be read, and then the line
        // is left out and no ratio is formed.
        if (threadCpuNs > 0)
            Console.WriteLine($"  one read of the thread CPU clock (the phase meter's, a system call): {threadCpuNs:F1} ns; one monotonic clock read: {monotonicNs:F1} ns; ratio {threadCpuNs / monotonicNs:F1}");
        // Deleted only after all worlds have quit. The check covers a benchmark in which no
        // telemetry file was written, so the folder never came to be.
        if (Directory.Exists(Output)) Directory.Delete(Output, recursive: true);
    }

    static World Build(string name, bool observer, bool detail, bool scheduler = false)
    {
        var world = new World(new WorldOptions { Name = "telemetry-bench-" + name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsServer = true;
        GameModelStartup.Initialize(world);
        MobManager population;
        using (world.Enter())
        {
            var sea = SeaWorldBuilder.Build(world);
            new SceneObject("ServerTimeSync").AddComponent<ServerTimeSync>();
            population = new SceneObject("MobManager").AddComponent<MobManager>();
            // The same seed in each of the worlds starts their spawners from the same random
            // sequence, so the populations are comparable.
            population.random.Reseed(11);
            // The per-frame limit equals the whole population, so it does not itself spread the
            // spawning over many frames.
            population.spawnsPerFrame = Ships;
            for (var m = 0; m < sea.Maps.Count; m++)
            {
                var config = new MapSpawnConfig { map = sea.Maps[m] };
                // The first maps take the remainder: 2,000 ships over 17 maps is 117 each with 11
                // left, so maps 0 to 10 get 118 and the other six get 117, which adds up to 2,000
                // again.
                var ships = Ships / sea.Maps.Count + (m < Ships % sea.Maps.Count ? 1 : 0);
                // The same rule splits a map's ships between the two kinds: 117 becomes 59 of the
                // first and 58 of the second, and 118 becomes 59 of each.
                for (var k = 0; k < ShipKinds.Length; k++)
                    config.npcSpawns.Add(new NpcSpawnEntry { npcTemplate = ObjectTemplates.Find(ShipKinds[k]), amount = ships / ShipKinds.Length + (k < ships % ShipKinds.Length ? 1 : 0) });
                population.maps.Add(config);
            }
            if (scheduler)
            {
                new SceneObject("ServerUpdateScheduler").AddComponent<ServerUpdateScheduler>();
                ServerUpdateScheduler.Enabled = true;
            }
            // The spawner places only templates the network manager can spawn.
            var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            // Port 0 lets the system pick a free port, so the four servers can listen side by side
            // on the loopback address.
            manager.port = 0;
            manager.listenAddress = "127.0.0.1";
            manager.spawnPrefabs.AddRange(ScriptableMonster.Templates);
            if (!manager.StartServer()) throw new InvalidOperationException("[Bench] the server could not listen");
            // The bare world gets no telemetry component at all, which makes it the baseline. A
            // component with detail timing off is a separate case, the coarse world.
            if (observer)
            {
                var telemetry = new SceneObject(ServerPerformanceTelemetry.ObjectName).AddComponent<ServerPerformanceTelemetry>();
                telemetry.detailTimingEnabled = detail;
                // The world's name is part of the path, so the three observed servers write to
                // different files.
                telemetry.output = Path.Combine(Output, name, ServerPerformanceTelemetry.FileName);
            }
            // Called by hand once the map list is filled and the server is listening with the
            // templates registered.
            population.OnStartServer();
        }
        // The limit is real time, not simulated time: frames are stepped until the spawner reports
        // that it is done, or for 120 seconds.
        var watch = Stopwatch.StartNew();
        while (!population.HasSpawned)
        {
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("[Bench] the ships did not spawn in 120 s");
            world.RunFrames(1, Frame);
        }
        // The spawner being done does not prove the count, so it is checked here. A shortfall
        // would make this world's frames cheaper than the others'.
        using (world.Enter())
            if (NetworkServer.For(world).spawned.Count < Ships) throw new InvalidOperationException($"[Bench] only {NetworkServer.For(world).spawned.Count} ships spawned");
        // Progress goes to the error stream, which keeps the report on standard output clean.
        Console.Error.WriteLine($"[Bench] {name}: {Ships} ships spawned");
        return world;
    }

    static Figures[] MeasureInTurn(World[] worlds)
    {
        var times = worlds.Select(_ => new List<double>()).ToArray();
        var bytes = new long[worlds.Length];
        for (var f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            // Each round steps every world once, so a slow spell of the machine falls on all of
            // them and not on one world's whole series.
            for (var w = 0; w < worlds.Length; w++)
            {
                // The allocation counter is read before the timestamp, so reading it is not part
                // of the frame's time. It covers the calling thread only; what worker threads
                // allocate is not in the figure.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var tick = Stopwatch.GetTimestamp();
                worlds[w].RunFrames(1, Frame);
                var ms = Stopwatch.GetElapsedTime(tick).TotalMilliseconds;
                if (f < WarmupFrames) continue;
                times[w].Add(ms);
                bytes[w] += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
        }
        // Takes the element at index Count / 2 of the sorted times without averaging the middle
        // pair: of 600 times, the 301st smallest. The bytes are divided by the measured frames
        // only, as warm-up frames were never added.
        return times.Select((t, w) => new Figures(t.Order().ElementAt(t.Count / 2), bytes[w] / (double)MeasuredFrames)).ToArray();
    }

    static (double scopeNs, double callbackNs, double loopNs) MeasureScopes(World world)
    {
        // The watched world has both the observer and detail timing on, and it stays entered for
        // all three loops.
        using var scope = world.Enter();
        var watch = Stopwatch.StartNew();
        // The body is empty, so the quotient is the cost of opening and closing a scope plus the
        // loop itself. The next two loops carry the same loop cost.
        for (var i = 0; i < Scopes; i++)
            using (ServerPerformanceTelemetry.Measure(Phase.RouteJobApply)) { }
        var scopeNs = watch.Elapsed.TotalNanoseconds / Scopes;
        watch.Restart();
        for (var i = 0; i < Scopes; i++)
            using (ServerPerformanceTelemetry.MeasureCallback(Phase.RouteUpdate)) { }
        var callbackNs = watch.Elapsed.TotalNanoseconds / Scopes;
        var sink = 0L;
        watch.Restart();
        for (var i = 0; i < Scopes; i++)
        {
            var started = Stopwatch.GetTimestamp();
            // Adding up the differences and handing the sum to KeepAlive gives the reads a use, so
            // the compiler cannot drop them.
            sink += Stopwatch.GetTimestamp() - started;
        }
        var loopNs = watch.Elapsed.TotalNanoseconds / Scopes;
        GC.KeepAlive(sink);
        return (scopeNs, callbackNs, loopNs);
    }

    /// <summary>
    /// One read of the thread CPU clock the phase meter takes at each end of a tracked scope,
    /// beside one read of the monotonic clock a timed scope takes; (0, 0) where there is no such clock.
    /// </summary>
    static (double threadCpuNs, double monotonicNs) MeasureClockReads()
    {
        // The name is written out in full because this namespace has a ThreadCpuClock of its own,
        // which the short name would pick. The first read only tests that the clock works.
        if (!Zav.Game.Ops.ThreadCpuClock.TryRead(out _)) return (0, 0);
        var sink = 0L;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < ClockReads; i++)
        {
            Zav.Game.Ops.ThreadCpuClock.TryRead(out var ns);
            sink += ns;
        }
        var threadCpuNs = watch.Elapsed.TotalNanoseconds / ClockReads;
        watch.Restart();
        // The sum of raw timestamps means nothing and may wrap around; it only keeps the reads in
        // use.
        for (var i = 0; i < ClockReads; i++) sink += Stopwatch.GetTimestamp();
        var monotonicNs = watch.Elapsed.TotalNanoseconds / ClockReads;
        GC.KeepAlive(sink);
        return (threadCpuNs, monotonicNs);
    }
}
