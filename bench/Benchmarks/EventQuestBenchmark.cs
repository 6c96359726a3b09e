using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.GameEvents;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Benchmarks;

/// <summary>
/// Hits through the event quests' damage hook with three running events of 20 quests each and
/// 200 captains in the progress cache (every hit moves a step of every quest, the dearest case),
/// beside the same hits while no event runs; the difference is given per quest step a hit moves.
/// </summary>
public static class EventQuestBenchmark
{
    const int Events = 3, QuestsPerEvent = 20, Captains = 200, Hits = 200_000;
    const double FrameSeconds = 1.0 / 30;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-quests-" + Guid.NewGuid().ToString("N"));
        var events = Path.Combine(folder, "events");
        Directory.CreateDirectory(events);
        for (var e = 0; e < Events; e++)
            File.WriteAllText(Path.Combine(events, $"event_q{e}.json"), GameEventSerialization.ToJson(Event("q" + e), pretty: true));
        var world = Start(folder, events);
        var (captains, victim) = Setup(world);
        using (world.Enter()) for (var e = 0; e < Events; e++) GameEventManager.Instance!.ForceStart("q" + e);
        for (var i = 0; i < 300 && !AllRunning(world, true); i++) world.RunFrames(1, FrameSeconds);
        if (!AllRunning(world, true)) throw new InvalidOperationException("the events did not start");
        HitAll(world, captains, victim, Captains);
        var with = HitAll(world, captains, victim, Hits);
        int cached;
        using (world.Enter()) cached = GameEventManager.Instance!.CachedProgress.Count;

        using (world.Enter()) for (var e = 0; e < Events; e++) GameEventManager.Instance!.ForceStop("q" + e);
        for (var i = 0; i < 300 && !AllRunning(world, false); i++) world.RunFrames(1, FrameSeconds);
        HitAll(world, captains, victim, Captains);
        var without = HitAll(world, captains, victim, Hits);

        ShippedServer.Stop(world, folder);
        Log.WriteToConsole = true;
        Console.WriteLine($"eventquests: {Hits:N0} hits through NotifyDamaged, {Events} running events x {QuestsPerEvent} quests, {cached} captains cached");
        Console.WriteLine($"  with the events:    {Hits / with:N0} hits/s ({with * 1e9 / Hits:F0} ns a hit)");
        Console.WriteLine($"  no event running:   {Hits / without:N0} hits/s ({without * 1e9 / Hits:F0} ns a hit)");
        // Without events a hit does less work, so no ratio: the cost of each quest step a hit moves.
        Console.WriteLine($"  the events' share:  {(with - without) * 1e9 / Hits / (Events * QuestsPerEvent):F1} ns per quest step a hit moves ({Events * QuestsPerEvent} steps a hit)");
    }

    static GameEventDefinition Event(string id)
    {
        var shark = ScriptableMonster.Templates.Single(t => t.Name == "Shark");
        var definition = new GameEventDefinition { id = id, displayName = id, mode = GameEventMode.Off, announce = false };
        definition.npcs.Add(new GameEventNpcSpawn { mapName = "Map Start", prefab = shark, amount = 1 });
        for (var q = 0; q < QuestsPerEvent; q++)
            definition.quests.Add(new GameEventQuestDef
            {
                id = "hit" + q, title = "Hit " + q, minLevel = 1,
                steps = [new GameEventQuestStep { type = GameEventStepType.DealDamage, onlyEventNpcs = false, amount = GameEventLimits.MaxDamageAmount }],
            });
        return definition;
    }

    static (List<Player>, Monster) Setup(World world)
    {
        using var scope = world.Enter();
        var template = NetworkManagerMMO.singleton!.playerClasses[0];
        var captains = Enumerable.Range(0, Captains).Select(i =>
        {
            var captain = EngineObject.Instantiate(template.SceneObject);
            captain.Name = "Bench" + i;
            return captain.GetComponent<Player>()!;
        }).ToList();
        var shark = ScriptableMonster.Templates.Single(t => t.Name == "Shark").Instantiate(Vector3.Zero, Quaternion.Identity);
        return (captains, shark.GetComponent<Monster>()!);
    }

    /// <summary>Seconds the hits took, spread over the captains in turn.</summary>
    static double HitAll(World world, List<Player> captains, Monster victim, int hits)
    {
        using var scope = world.Enter();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < hits; i++) GameEventManager.NotifyDamaged(captains[i % captains.Count], victim, 1);
        return watch.Elapsed.TotalSeconds;
    }

    static bool AllRunning(World world, bool running)
    {
        using (world.Enter()) return Enumerable.Range(0, Events).All(e => GameEventManager.IsRunning("q" + e) == running);
    }

    static World Start(string folder, string events)
    {
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-event-quests", Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        world.EnvironmentOverrides[GameEventManager.FolderVariable] = events;
        world.LoadScene(GameWorlds.WorldSceneName);
        if (!GameWorlds.StartServer(world, port: 0)) throw new InvalidOperationException("the server did not start");
        for (var i = 0; i < 300 && !Ready(world); i++) world.RunFrames(1, FrameSeconds);
        if (!Ready(world)) throw new InvalidOperationException("the server did not get ready");
        return world;
    }

    static bool Ready(World world)
    {
        using (world.Enter()) return NetworkManagerMMO.singleton!.serverSystemsReady && GameEventManager.Definitions.Count == Events;
    }
}
