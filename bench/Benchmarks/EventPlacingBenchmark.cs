/*
 * Compares the server's frame times before, during and after the placing of a large event. Run
 * writes the event as a JSON file into a temporary folder, and Start boots a server that reads its
 * events from there. Once the world's own population is in place, Time steps the server one frame
 * at a time, and a log listener tells when the placing has finished. Report then sets the three
 * lists of frame times side by side. The order matters, because the frames without the event can
 * only be taken before ForceStart.
 */
using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.GameEvents;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Worlds;

namespace Zav.Benchmarks;

/// <summary>
/// The server frame while a world event of 1,500 objects (800 NPCs and 700 collectibles over four
/// starter maps, the most an event may hold) is placed, beside the same server's frames just
/// before, without it: the longest and the 99th-percentile frame of each. The frames after the
/// placing, with all 1,500 objects at sea, tell the placing's own cost from that of the objects.
/// </summary>
public static class EventPlacingBenchmark
{
    const int WarmupFrames = 90;
    const double FrameSeconds = 1.0 / 30;
    static readonly string[] maps = ["Map Start", "Map 1-1", "Map 2-1", "Map 3-1"];

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        // A fresh folder for each run, so runs do not find each other's event files or server
        // data.
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-events-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(folder, "events");
        Directory.CreateDirectory(events);
        File.WriteAllText(Path.Combine(events, "event_bench.json"), GameEventSerialization.ToJson(Event(), pretty: true));
        var world = Start(folder, events);
        var placingDone = false;
        // The event manager's log line, which carries the event's display name, serves as the end
        // signal. Other worlds' entries are ignored, and |= keeps the flag set once it has been
        // seen.
        void OnLog(LogEntry entry) => placingDone |= entry.WorldName == world.Name && entry.Message.StartsWith("[GameEvents] Bench: ", StringComparison.Ordinal);
        Log.AddListener(OnLog);

        // The world's own NPC population is placed first, so neither side pays for it.
        for (var i = 0; i < 3000 && !PopulationPlaced(world); i++) Time(world);
        for (var i = 0; i < WarmupFrames; i++) Time(world);
        // The frames that the placing needs if no attempt fails, plus one for a remainder: 1,500
        // objects at 40 attempts a frame give 37 + 1 = 38. The lists before and after the event
        // use this length, while the placing may take up to ten times as many.
        var expectedFrames = GameEventLimits.MaxSpawnsPerEvent / GameEventManager.AttemptsPerFrame + 1;
        var without = Enumerable.Range(0, expectedFrames).Select(_ => Time(world)).ToList();
        // The definition's mode is Off, so the event is started by hand here, once the frames
        // without it have been taken.
        using (world.Enter()) GameEventManager.Instance!.ForceStart("bench");
        var with = new List<double>();
        while (!placingDone && with.Count < 10 * expectedFrames) with.Add(Time(world));
        int placed;
        // Counted as soon as the placing ends and printed with the results, so a shortfall against
        // the 1,500 can be seen.
        using (world.Enter()) placed = GameEventManager.SpawnedCount("bench");
        var after = Enumerable.Range(0, expectedFrames).Select(_ => Time(world)).ToList();

        Log.RemoveListener(OnLog);
        ShippedServer.Stop(world, folder);
        Log.WriteToConsole = true;
        Report(without, with, after, placed);
    }

    static void Report(List<double> without, List<double> with, List<double> after, int placed)
    {
        var (maxWith, p99With, medianWith) = (with.Max(), Percentile(with, 0.99), Percentile(with, 0.5));
        var (maxWithout, p99Without, medianWithout) = (without.Max(), Percentile(without, 0.99), Percentile(without, 0.5));
        Console.WriteLine($"events: one server of the starter world at 30 Hz; a {GameEventLimits.MaxSpawnsPerEvent}-object event placed {GameEventManager.AttemptsPerFrame} attempts a frame");
        Console.WriteLine($"  while placing ({with.Count} frames, {placed} objects placed): longest {maxWith:F3} ms, 99th percentile {p99With:F3} ms, median {medianWith:F3} ms");
        Console.WriteLine($"  same server without it ({without.Count} frames):      longest {maxWithout:F3} ms, 99th percentile {p99Without:F3} ms, median {medianWithout:F3} ms");
        Console.WriteLine($"  afterwards, everything placed ({after.Count} frames): longest {after.Max():F3} ms, 99th percentile {Percentile(after, 0.99):F3} ms, median {Percentile(after, 0.5):F3} ms");
        Console.WriteLine($"  ratio placing/without: longest {maxWith / maxWithout:F2}, 99th percentile {p99With / p99Without:F2}, median {medianWith / medianWithout:F2}");
    }

    static GameEventDefinition Event()
    {
        // Single throws if the template is missing or present twice, so the benchmark stops before
        // a server is started.
        var shark = ScriptableMonster.Templates.Single(t => t.Name == "Shark");
        var candy = ScriptableRewardChest.Templates.Single(t => t.Name == "Festival Candy");
        var definition = new GameEventDefinition { id = "bench", displayName = "Bench", mode = GameEventMode.Off, announce = true };
        foreach (var map in maps)
        {
            // Each map gets 200 sharks and 175 chests, so the four maps make 800 + 700 = 1,500.
            // Changing an amount or the map list changes that total, which must stay within
            // GameEventLimits.MaxSpawnsPerEvent.
            definition.npcs.Add(new GameEventNpcSpawn { mapName = map, prefab = shark, amount = 200 });
            definition.collectibles.Add(new GameEventCollectibleSpawn
            {
                id = "candy-" + definition.collectibles.Count, mapName = map, prefab = candy, amount = 175,
                drops = [new ChestDrop { rewardType = RewardType.Gold, dropChance = 100, minAmount = 1, maxAmount = 10 }],
            });
        }
        return definition;
    }

    static World Start(string folder, string events)
    {
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-events", Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        // Set before the scene is loaded, so that the event manager finds the temporary folder
        // when it starts.
        world.EnvironmentOverrides[GameEventManager.FolderVariable] = events;
        world.LoadScene(GameWorlds.WorldSceneName);
        if (!GameWorlds.StartServer(world, port: 0)) throw new InvalidOperationException("the server did not start");
        // Waits for up to 300 frames, which is 10 simulated seconds. The check after the loop
        // tells a server that got ready from one that ran out of frames.
        for (var i = 0; i < 300 && !Ready(world); i++) world.RunFrames(1, FrameSeconds);
        if (!Ready(world)) throw new InvalidOperationException("the server did not get ready");
        return world;
    }

    static bool Ready(World world)
    {
        // Exactly one definition means that the benchmark's own event was read and that no others
        // are loaded beside it.
        using (world.Enter()) return NetworkManagerMMO.singleton!.serverSystemsReady && GameEventManager.Definitions.Count == 1;
    }

    static bool PopulationPlaced(World world)
    {
        // A world without a MobManager has nothing to wait for and counts as done.
        using (world.Enter()) return MobManager.singleton is not { } population || population.HasSpawned;
    }

    /// <summary>
    /// Advances the world by one frame as well as timing it, so calls that ignore the result still
    /// move the server on.
    /// </summary>
    static double Time(World world)
    {
        var watch = Stopwatch.StartNew();
        world.RunFrames(1, FrameSeconds);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Nearest rank, without interpolation. With 38 values the 99th percentile is rank ceil(37.62)
    /// = 38, the longest frame itself; it differs from the maximum only from 100 values on. The
    /// list must not be empty and the share must be above zero, or the index becomes -1.
    /// </summary>
    static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
    }
}
