using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.SkillEffects;

namespace Zav.Benchmarks;

/// <summary>
/// A client frame with 20 rockets flying circles with full smoke ribbons, light and flames, and 4
/// fire serpents breathing over and over (four fireballs a cast), beside the same frame without
/// them (the sloops they aim at only), in one run; the time a frame and the ratio.
/// </summary>
public static class FireBossBenchmark
{
    const int Rockets = 20;
    const int Bosses = 4;
    const int Frames = 600;

    public static void Run(string[] args)
    {
        var with = Measure(true, out var smoke, out var fireballs);
        var without = Measure(false, out _, out _);
        Console.WriteLine($"fireboss: {Rockets} rockets ({smoke} smoke puffs alive) and {Bosses} breathing serpents ({fireballs} fireballs launched) "
            + $"{with * 1e3:F3} ms a frame; the same frame without them {without * 1e3:F3} ms a frame; ratio {with / without:F2}");
    }

    // The median frame, in seconds.
    static double Measure(bool effects, out int smoke, out int fireballs)
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "bench-fireboss-" + effects, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var times = new double[Frames];
        smoke = fireballs = 0;
        using (world.Enter())
        {
            EffectTemplates.Register();
            var targets = Enumerable.Range(0, Bosses).Select(i => Sloop(new Vector3(i * 30, 0, 14))).ToList();
            var owners = new List<Transform>();
            var exhausts = new List<RocketFireworkVisual>();
            var bosses = new List<Monster>();
            if (effects)
            {
                var flame = Material.Unlit(new Color(1, 0.62f, 0.16f, 0.85f), "bench flame");
                var smokeLook = Material.Unlit(Color.White.WithAlpha(0.6f), "bench smoke");
                for (var i = 0; i < Rockets; i++)
                {
                    var owner = new SceneObject("bench rocket " + i).Transform;
                    owners.Add(owner);
                    exhausts.Add(RocketFireworkVisual.Launch(owner, flame, flame, smokeLook, null)!);
                }
                for (var i = 0; i < Bosses; i++) bosses.Add(Boss(new Vector3(i * 30, 0, 0), targets[i]));
            }
            var shotsSeen = new int[Bosses];
            var watch = new Stopwatch();
            for (var frame = -120; frame < Frames; frame++)
            {
                var t = (frame + 120) / 60f;
                watch.Restart();
                for (var i = 0; i < owners.Count; i++)
                {
                    var angle = t * 1.5f + i;
                    owners[i].Position = new Vector3(i * 6 + MathF.Cos(angle) * 5, 3, MathF.Sin(angle) * 5);
                    owners[i].Rotation = Zav.Engine.Mathematics.MathUtil.LookRotation(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)), Vector3.UnitY);
                }
                foreach (var boss in bosses) KeepBreathing(boss);
                world.RunFrames(1, 1.0 / 60);
                if (frame >= 0) times[frame] = watch.Elapsed.TotalSeconds;
                for (var i = 0; i < bosses.Count; i++)
                {
                    var next = bosses[i].GetComponent<TiamatBreathController>()!.NextShot;
                    fireballs += next >= shotsSeen[i] ? next - shotsSeen[i] : next;
                    shotsSeen[i] = next;
                }
            }
            smoke = exhausts.Sum(e => e.SmokeCount);
            if (effects && smoke < Rockets * 50) throw new InvalidOperationException($"only {smoke} smoke puffs lived");
        }
        world.Quit();
        Array.Sort(times);
        return times[Frames / 2];
    }

    static Entity Sloop(Vector3 at)
    {
        var ship = GameContent.Load<ScriptableMonster>("Monsters/Pirate Sloop")!.Template.Instantiate(at, Quaternion.Identity).GetComponent<Entity>()!;
        ship.health!.current = ship.health.max;
        return ship;
    }

    static Monster Boss(Vector3 at, Entity target)
    {
        var boss = GameContent.Load<ScriptableMonster>("Monsters/Tiamat")!.Template.Instantiate(at, Quaternion.Identity).GetComponent<Monster>()!;
        boss.health!.current = boss.health.max;
        boss.target = target;
        boss.state = Monster.StateCasting;
        boss.skills!.currentSkill = 0;
        boss.skills.skills.Add(new Skill(((MonsterSkills)boss.skills).skillTemplates[0]) { level = 1 });
        return boss;
    }

    // A new breath as soon as the last one ended.
    static void KeepBreathing(Monster boss)
    {
        var skill = boss.skills!.skills[0];
        if (skill.CastTimeRemaining() > 0) return;
        skill.castTimeEnd = NetworkTime.time + skill.castTime;
        boss.skills.skills[0] = skill;
        boss.state = Monster.StateCasting;
    }
}
