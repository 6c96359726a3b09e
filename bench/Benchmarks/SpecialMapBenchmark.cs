/*
 * Times a server frame in two worlds with the same number of captains and hunting ships, one
 * filled through the special-map run code and one by hand. Run starts both servers, fills each
 * inside its own entered world, steps them alternately and prints the two medians with their
 * ratio. Each Server record keeps the captains spawned into it, and the wave check and the final
 * counts go through that list. The counts read live worlds, so they come before Stop.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;

namespace Zav.Benchmarks;

/// <summary>
/// The server frame with 50 captains each fighting wave 5 (five hunting ships) of his own
/// special-map run, every run in its own copy of the "Storm Pass" (the template's limit raised
/// to 50), beside the plain baseline: the same 50 captains and 250 ships hunting them on the open
/// sea of "Map Start", with no run, no copies and no store writes.
/// </summary>
public static class SpecialMapBenchmark
{
    const int Captains = 50;
    const int Wave = 5;
    const int WarmupFrames = 60;
    const int MeasuredFrames = 450;
    const double FrameSeconds = 1.0 / 30;

    sealed record Server(World World, string Folder, List<Player> Ships);

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var runs = Start("bench-specialmap-runs");
        var sea = Start("bench-specialmap-sea");
        using (runs.World.Enter()) StartRuns(runs);
        using (sea.World.Enter()) PlaceOnOpenSea(sea);
        // The two servers are filled by now, so only frames are timed, not the spawning.
        var (runMs, seaMs) = MeasureSideBySide(runs, sea);
        // The counts show whether the load lasted: a run that ended or a wave that sank would make
        // the later frames cheaper.
        var (inRun, shipsInRuns) = Count(runs);
        var shipsAtSea = Count(sea).ships;
        Stop(runs);
        Stop(sea);
        Log.WriteToConsole = true;
        Console.WriteLine($"specialmap: {Captains} captains, wave {Wave} ({Wave} hunting ships each), median server frame of {MeasuredFrames} frames at 30 Hz, the two servers stepped in turn");
        Console.WriteLine($"  special-map runs (50 copies): {runMs:F3} ms per frame; {inRun} runs still going, {shipsInRuns} wave ships afloat at the end");
        Console.WriteLine($"  open sea, same ships:         {seaMs:F3} ms per frame; {shipsAtSea} ships afloat at the end");
        Console.WriteLine($"  ratio runs/open sea: {runMs / seaMs:F2}");
    }

    static Server Start(string name)
    {
        var (world, folder) = ShippedServer.Start(name);
        return new Server(world, folder, new List<Player>());
    }

    static Player SpawnCaptain(Server server, int number, Vector3 position)
    {
        var player = BenchRun.SpawnCaptain(server.World, number, position);
        server.Ships.Add(player);
        return player;
    }

    /// <summary>Each captain in his copy at wave 4 cleared, so the next frame stores and spawns wave 5 as a run does.</summary>
    static void StartRuns(Server server)
    {
        var (definition, template) = BenchRun.CopiesOf(Captains);
        var now = NetworkTime.TimeOf(server.World);
        for (var key = 1; key <= Captains; key++)
        {
            var copy = BenchRun.Copy(definition, template, key);
            var captain = SpawnCaptain(server, key, copy.entry!.Position);
            var run = captain.GetComponent<PlayerSpecialMaps>()!;
            // Wave - 1 marks wave 4 as the current one, and with the next wave due at now the two
            // frames below are enough to spawn wave 5. The deadline of now + 3600 lies far past
            // the 510 timed and warm-up frames, which are 17 simulated seconds.
            BenchRun.Begin(run, copy, key, Wave - 1, nextWaveAt: now, deadline: now + 3600);
        }
        server.World.RunFrames(2, FrameSeconds);
        // Stops the benchmark unless each captain has exactly five living ships, since otherwise
        // the two servers would carry unequal loads.
        foreach (var ship in server.Ships)
            if (ship.GetComponent<PlayerSpecialMaps>()!.living.Count != Wave) throw new InvalidOperationException("a run did not spawn its wave: " + ship.GetComponent<PlayerSpecialMaps>()!.status);
    }

    /// <summary>The baseline: the captains on a grid of "Map Start", each with the wave's ships set on him by hand.</summary>
    static void PlaceOnOpenSea(Server server)
    {
        var definition = PlayerClassTemplates.Starter!.GetComponent<PlayerSpecialMaps>()!.map!;
        // The waves are indexed from zero, so index 4 is wave 5. Its first pool entry serves for
        // all the ships here.
        var sloop = definition.waves[Wave - 1]!.npcPool[0]!.Template!;
        // The fixed seed gives the ships the same angles on each execution.
        var random = new Random(5);
        for (var i = 0; i < Captains; i++)
        {
            // Ten captains to a row, five rows: number 0 stands at (-200, -200) and number 49 at
            // (196, 160).
            var at = new Vector3(-200 + (i % 10) * 44, 0, -200 + (i / 10) * 90);
            var captain = SpawnCaptain(server, i + 1, at);
            for (var s = 0; s < Wave; s++)
            {
                var angle = random.NextSingle() * MathF.Tau;
                var ship = sloop.Instantiate(at + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 20, Quaternion.Identity);
                ship.Name = sloop.Name;
                var monster = ship.GetComponent<Monster>()!;
                monster.respawn = false;
                // Count finds the wave ships by this field, so a ship without it would be missing
                // from the open-sea figure.
                monster.specialMapTarget = captain;
                monster.aggressive = true;
                monster.moveProbability = 0;
                NetworkServer.For(server.World).Spawn(ship);
                monster.OnAggro(captain);
            }
        }
    }

    static (double runs, double sea) MeasureSideBySide(Server runs, Server sea)
    {
        var runTimes = new List<double>();
        var seaTimes = new List<double>();
        // Stepping the servers in turn spreads a slow spell of the machine over both. Frames 0 to
        // 59 run but are dropped, which leaves 450 times in each list.
        for (var frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            var runMs = TimeFrame(runs.World);
            var seaMs = TimeFrame(sea.World);
            if (frame < WarmupFrames) continue;
            runTimes.Add(runMs);
            seaTimes.Add(seaMs);
        }
        return (BenchMedian.Of(runTimes), BenchMedian.Of(seaTimes));
    }

    static double TimeFrame(World world)
    {
        var watch = Stopwatch.StartNew();
        world.RunFrames(1, FrameSeconds);
        return watch.Elapsed.TotalMilliseconds;
    }

    static (int inRun, int ships) Count(Server server)
    {
        using (server.World.Enter())
        {
            var inRun = server.Ships.Count(s => s.GetComponent<PlayerSpecialMaps>()!.inRun);
            // The pattern also rejects a ship with no health component, so only ships with health
            // above zero count as afloat.
            var ships = server.World.Scene.FindObjectsOfType<Monster>().Count(m => m.specialMapTarget != null && m.health is { current: > 0 });
            return (inRun, ships);
        }
    }

    static void Stop(Server server) => ShippedServer.Stop(server.World, server.Folder);
}
