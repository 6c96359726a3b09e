/*
 * Compares the cost of a client frame with and without the ships' overhead display by building the
 * same fleet twice and timing it. Run discards one Measure call of each kind, then alternates the
 * two kinds and compares their medians. Each Measure call builds its own world, fills it, warms it
 * up, times the frames, checks the result and quits the world, so rounds share no scene. Console
 * logging is off until the measuring is done.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Benchmarks;

/// <summary>
/// A client frame over 200 captains' ships with their health bars, family and rank pictures and
/// billboards, 50 of them speaking, beside the same 200 ships with the overhead display taken off
/// and no bubbles, in one run (no window: the frame's updates, not the drawing).
/// </summary>
public static class OverheadBenchmark
{
    const int Ships = 200;
    const int Speakers = 50;
    const int WarmupFrames = 30;
    const int MeasuredFrames = 600;
    /// <summary>
    /// The step handed to RunFrames, so a batch of 150 frames advances 5 seconds of game time
    /// however long it really takes.
    /// </summary>
    const double Frame = 1.0 / 30;
    const int Rounds = 5;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        // A first pass of each kind settles the compiler and the content before anything counts.
        Measure(markers: true);
        Measure(markers: false);
        // Rounds of each kind in turn, the median of each: a busy machine moves single runs a lot.
        var withRounds = new List<double>();
        var withoutRounds = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            withoutRounds.Add(Measure(markers: false));
            withRounds.Add(Measure(markers: true));
        }
        var without = BenchMedian.Of(withoutRounds);
        var with = BenchMedian.Of(withRounds);
        Log.WriteToConsole = true;
        Console.WriteLine($"overhead: {Ships} ships, {MeasuredFrames} client frames, median of {Rounds} rounds");
        Console.WriteLine($"  with bars, pictures, billboards and {Speakers} bubbles: {with:F3} ms per frame");
        Console.WriteLine($"  the same ships without them:               {without:F3} ms per frame");
        // The difference in ms becomes microseconds spread over the whole fleet: 3 ms against 2 ms
        // gives 1000 / 200 = 5 us per ship. The bubbles' cost is in that share too, though only
        // some ships speak.
        Console.WriteLine($"  ratio with/without: {with / without:F2} ({(with - without) * 1000 / Ships:F2} us per ship's display)");
    }

    static double Measure(bool markers)
    {
        var world = new World(new WorldOptions { Name = markers ? "overhead-with" : "overhead-without", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsClient = true;
        GameModelStartup.Initialize(world);
        var bubbles = new List<ShipChatOverlay>();
        using (world.Enter())
        {
            var camera = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 40, -40);
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
            new SceneObject("Ranked").AddComponent<Ranked>().rankDataList = RankingSnapshot.RankDataList.ToList();
            var template = PlayerClassTemplates.Starter ?? throw new InvalidOperationException("[Bench] the content has no Player class");
            for (var i = 0; i < Ships; i++)
            {
                var ship = template.Instantiate().GetComponent<Player>()!;
                // Rows of 20 ships, 6 units apart: ship 23 stands at x = 18, z = 6.
                ship.Transform.Position = new Vector3(i % 20 * 6, 0, i / 20 * 6);
                ship.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i);
                if (!markers)
                {
                    // Removed at once, before any frame runs. The continue also skips the bubble,
                    // so the list stays empty and Speak has nothing to show.
                    EngineObject.DestroyImmediate(ship.Transform.Find(PlayerOverhead.ObjectName)!.SceneObject);
                    continue;
                }
                if (i < Speakers) bubbles.Add(ShipChatOverlay.Create(ship)!);
            }
        }
        void Speak()
        {
            using (world.Enter())
                foreach (var bubble in bubbles) bubble.Show("Rüzgar arkamızda, yelkenler fora! Limana kadar birlikte.", false, 10);
        }
        Speak();
        world.RunFrames(WarmupFrames, Frame);
        var watch = new Stopwatch();
        // MeasuredFrames must stay a multiple of 150: with 700 the loop would run 750 frames but
        // the result would be divided by 700.
        for (var done = 0; done < MeasuredFrames; done += 150)
        {
            // The bubbles are renewed while the watch is stopped, so the calls to Show are not
            // timed. Start resumes the watch without resetting it, which sums the batches.
            Speak();
            watch.Start();
            world.RunFrames(150, Frame);
            watch.Stop();
        }
        // Guards the figure: a run whose bars were not all enabled would look falsely cheap.
        using (world.Enter())
            if (markers && world.Scene.FindObjectsOfType<PlayerHealthBarSprite3D>().Count(b => b.IsActiveAndEnabled && b.fillRenderer!.Enabled) != Ships)
                throw new InvalidOperationException("[Bench] not every ship shows its bar");
        world.Quit();
        return watch.Elapsed.TotalMilliseconds / MeasuredFrames;
    }
}
