using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Tests.Support;

namespace Zav.Benchmarks;

/// <summary>
/// Copies of the shipped captain ship and of the "Pirate Sloop" NPC ship under an inactive holder
/// (the copy itself, nothing wakes): microseconds and bytes allocated a copy for Instantiate,
/// beside the same copy made field by field through reflection (the former way, kept in the test
/// support), in interleaved rounds. The reflective copy is no plain baseline: a hand-written copy of
/// trees of dozens of components with hundreds of fields is not practical, so the figures are the
/// absolute ones and the ratio to the former reflective path.
/// </summary>
public static class InstantiateBenchmark
{
    const int Rounds = 15;
    const int CopiesPerRound = 40;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-instantiate", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        ObjectTemplate captain, sloop;
        using (world.Enter())
        {
            captain = PlayerClassTemplates.Starter ?? throw new InvalidOperationException("the content has no captain class");
            sloop = GameContent.Load<ScriptableMonster>("Monsters/Pirate Sloop")!.Template;
        }
        var lines = new List<string>();
        foreach (var (label, template) in new[] { ("captain ship", captain), ("NPC ship \"Pirate Sloop\"", sloop) })
            lines.Add(Measure(world, label, template));
        world.Quit();
        Log.WriteToConsole = true;
        foreach (var line in lines) Console.WriteLine(line);
    }

    static string Measure(World world, string label, ObjectTemplate template)
    {
        var ours = new double[Rounds];
        var former = new double[Rounds];
        long oursBytes = 0, formerBytes = 0;
        // The first round warms both paths (plans, JIT) and is not counted.
        for (var round = -1; round < Rounds; round++)
        {
            var (oursTime, oursAlloc) = Batch(world, holder => EngineObject.Instantiate(template.Root, holder));
            var (formerTime, formerAlloc) = Batch(world, holder => ReflectiveTemplateCopy.Copy(template.Root, world, holder));
            if (round < 0) continue;
            ours[round] = oursTime;
            former[round] = formerTime;
            oursBytes += oursAlloc;
            formerBytes += formerAlloc;
        }
        var components = template.Root.GetComponentsInChildren<Component>(includeInactive: true).Length;
        var oursMedian = BenchMedian.Of(ours);
        var formerMedian = BenchMedian.Of(former);
        return $"instantiate: {label} ({components} components): {oursMedian:F1} µs, {oursBytes / (Rounds * CopiesPerRound)} B a copy; "
            + $"the former reflective path {formerMedian:F1} µs, {formerBytes / (Rounds * CopiesPerRound)} B a copy; ratio {oursMedian / formerMedian:F2} (not a plain baseline: see the class comment)";
    }

    /// <summary>Microseconds a copy and bytes allocated for the batch; the copies are destroyed afterwards.</summary>
    static (double microseconds, long bytes) Batch(World world, Func<Transform, SceneObject> copy)
    {
        double elapsed;
        long bytes;
        SceneObject holder;
        using (world.Enter())
        {
            holder = new SceneObject("bench holder");
            holder.SetActive(false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < CopiesPerRound; i++) copy(holder.Transform);
            elapsed = watch.Elapsed.TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            EngineObject.Destroy(holder);
        }
        world.RunFrames(1);
        return (elapsed / CopiesPerRound, bytes);
    }
}
