/*
 * Compares the frame time of a client whose sailing ships draw foam wakes with that of one whose
 * ships do not. Run calls Measure once for each case; Measure builds a world, moves the ships by
 * setting their positions before each frame, and returns the median time. Ship builds both fleets
 * alike apart from the wake component.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;

namespace Zav.Benchmarks;

/// <summary>
/// A frame of 100 NPC ships sailing in circles on a drawing client without a window, each with its
/// foam wake (stern sampled, ribbon rewritten), beside the same ships sailing without wakes, in one
/// run; the time a frame and the ratio.
/// </summary>
public static class ShipWakeBenchmark
{
    const int Ships = 100;
    const int Frames = 600;

    public static void Run(string[] args)
    {
        var with = Measure(wakes: true);
        var without = Measure(wakes: false);
        Console.WriteLine($"wakes: {Ships} sailing ships with foam wakes {with * 1e3:F3} ms a frame; "
            + $"the same ships without {without * 1e3:F3} ms a frame; ratio {with / without:F2}");
    }

    // The median frame, in seconds.
    static double Measure(bool wakes)
    {
        var world = new World(new WorldOptions { Name = "bench-wakes-" + wakes, Clock = new ManualClock(), Preferences = Preferences.InMemory() }) { IsClient = true };
        var times = new double[Frames];
        var ships = new List<SceneObject>();
        using (world.Enter())
        {
            for (var i = 0; i < Ships; i++) ships.Add(Ship(i, wakes));
            var watch = new Stopwatch();
            // The 60 negative frames are a warm-up and go unrecorded; frame 0 is the first one
            // stored in times.
            for (var frame = -60; frame < Frames; frame++)
            {
                watch.Restart();
                for (var i = 0; i < ships.Count; i++)
                {
                    // Ships circle at radius 8 around points 30 units apart, so neighbours keep at
                    // least 14 units between them. The angle grows by 0.4 radians every 60 frames,
                    // about 0.053 units of travel a frame, and the index shifts each ship's
                    // starting angle.
                    var angle = (frame + 60) / 60f * 0.4f + i;
                    ships[i].Transform.Position = new Vector3(i % 10 * 30 + 8 * MathF.Cos(angle), 0, i / 10 * 30 + 8 * MathF.Sin(angle));
                }
                world.RunFrames(1);
                if (frame >= 0) times[frame] = watch.Elapsed.TotalSeconds;
            }
            // If some wakes were not drawn the ratio would mean little, so the run fails instead
            // of reporting it.
            if (wakes && ships.Count(s => s.GetComponent<ShipWakeVisual>() is { wakeRenderer.Enabled: true }) < Ships) throw new InvalidOperationException("not every ship drew its wake");
        }
        world.Quit();
        Array.Sort(times);
        return times[Frames / 2];
    }

    static SceneObject Ship(int index, bool wake)
    {
        var ship = new SceneObject("Bench ship " + index);
        // The ship is held inactive until its parts and references are set, so that its components
        // become active on a fully wired ship.
        ship.SetActive(false);
        var level = ship.AddComponent<Level>();
        level.current = level.max = 1;
        var health = ship.AddComponent<Health>();
        health.level = level;
        var npc = ship.AddComponent<NPCShip>();
        (npc.type, npc.health, npc.level) = (EntityType.NPCShip, health, level);
        var hull = new SceneObject("Hull");
        hull.Transform.SetParent(ship.Transform, worldPositionStays: false);
        hull.AddComponent<PrimitiveRenderer>().Shape = PrimitiveType.Cube;
        hull.Transform.LocalScale = new Vector3(1.6f, 0.8f, 4.2f);
        if (wake) ship.AddComponent<ShipWakeVisual>();
        ship.SetActive(true);
        health.current = 100;
        return ship;
    }
}
