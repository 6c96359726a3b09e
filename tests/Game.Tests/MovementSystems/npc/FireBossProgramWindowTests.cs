using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Game.Database;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Effects;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The fire serpent, the dragonfire cannonball and the rocket under Xvfb against the `--server`
/// program and its starter world. What the captain carries and where he sails (dragonfire balls
/// chosen, rockets in the hold, then level 10 off the serpent's lair on "Map 3-1") is written into
/// the program's own "Database.sqlite" while the program is down; the client's recovery window
/// brings the captain back when it starts again. A pirate sloop of the start waters takes the
/// rocket and the broadside. Kept as "fireboss-program-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FireBossProgramWindowTests : IDisposable
{
    const string Captain = "Ejderci";
    const string Dragonfire = "cannonball_dragonfire";
    const string RocketSkill = "Rocket Attak Skill";
    /// <summary>
    /// South-east of the serpent's lair, the map's centre (0, 500) + (60, 0), inside its reach: the
    /// serpent shows up and to the left of the ship, clear of the HUD's panels.
    /// </summary>
    static readonly Vector3 OffTheLair = new(66, 0, 494);
    /// <summary>More than any hull holds: the store's health is cut to the ship's maximum as it loads.</summary>
    const int WholeHull = 1_000_000;
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-fireboss-" + Guid.NewGuid().ToString("N"));
    readonly string data;
    ServerProcess server;
    readonly ClientScreenRig client;
    readonly SimulatedInput input;

    public FireBossProgramWindowTests()
    {
        data = Path.Combine(root, "data");
        server = new ServerProcess(data);
        client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    Player Ship => client.OnWorld(() => Player.localPlayer!);

    /// <summary>The program is killed, the captain's store changed, and the program started again on its port; the client takes the captain back.</summary>
    void RestartWith(Action<SQLiteConnection, characters> change)
    {
        var port = server.Port;
        server.Kill();
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        using (var store = new SQLiteConnection(Path.Combine(data, "Database.sqlite")))
        {
            var row = store.Find<characters>(Captain)!;
            change(store, row);
            store.Update(row);
        }
        var restored = client.Lines.Count(l => l == ReconnectAtSeaTests.RestoredLine);
        using var restart = new ServerRestart(data, port);
        Assert.True(client.StepInRealTimeUntil(() => client.Lines.Count(l => l == ReconnectAtSeaTests.RestoredLine) > restored || !client.Manager.reconnecting, 60), string.Join("\n", client.Lines));
        server = restart.Join();
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 30));
    }

    // Forty dragonfire balls and five rockets in the first two slots of the hold the store leaves empty, the balls chosen.
    static void StockFireAndRockets(SQLiteConnection store, characters row)
    {
        var used = store.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=? AND amount>0", Captain).Select(r => r.slot).ToHashSet();
        var empty = Enumerable.Range(0, 10).Where(slot => !used.Contains(slot)).Take(2).ToList();
        store.Execute("DELETE FROM character_inventory WHERE character=? AND slot IN (?, ?)", Captain, empty[0], empty[1]);
        store.Insert(new character_inventory { character = Captain, slot = empty[0], name = Dragonfire, amount = 40 });
        store.Insert(new character_inventory { character = Captain, slot = empty[1], name = "Rocket", amount = 5 });
        row.selectedCannonballName = Dragonfire;
        row.health = WholeHull;
    }

    IEnumerable<TiamatFireballVisual> Fireballs => client.World.Scene.FindObjectsOfType<TiamatFireballVisual>().Where(f => !f.IsDestroyed && !f.Impacted);

    [DisplayFact]
    public void A_rocket_and_a_dragonfire_broadside_at_a_sloop_and_the_serpent_breathing_fire_at_the_captain_off_its_lair()
    {
        RestartWith(StockFireAndRockets);
        Assert.True(client.StepUntil(() => client.OnWorld(() => ((PlayerEquipment)Ship.equipment!).selectedCannonball?.name) == Dragonfire, 20), "the dragonfire balls were not chosen");
        client.OnWorld(() => ClientSettings.Current.multiCannonballVisuals = true);

        Assert.True(ShotCompanionProgramWindowTests.SailUntilASloopIsInSight(client), "no pirate sloop in sight");
        var sloop = ShotCompanionProgramWindowTests.NearestSloop(client)!;
        Vector3 Near() => client.OnWorld(() => sloop.Transform.Position + new Vector3(6, 0, -4));
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            // The server's watchdog renews a sloop that made no way, and the old one is gone: chase the nearest.
            if (client.OnWorld(() => sloop.IsDestroyed || sloop.health is not { current: > 0 })) sloop = ShotCompanionProgramWindowTests.NearestSloop(client) ?? sloop;
            client.OnWorld(() => { Ship.movement!.Navigate(Near(), 0); return 0; });
            return client.OnWorld(() => !sloop.IsDestroyed && Vector3.Distance(Ship.Transform.Position, sloop.Transform.Position) < 9);
        }, 90), $"the captain never came alongside the sloop: at {client.OnWorld(() => Ship.Transform.Position)}, the sloop at {client.OnWorld(() => sloop.Transform.Position)}");
        client.OnWorld(() => { Ship.RequestTargetSelection(sloop.netIdentity); return 0; });
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Ship.target) == sloop, 20), "the sloop was never targeted");
        // The rocket first: the cannons, once loosed, keep firing until the sloop sinks.
        var rocketSkill = client.OnWorld(() => Ship.skills!.GetSkillIndexByName(RocketSkill));
        var asked = 0;
        // Asked again while no rocket flies and the skill is ready: the server refuses a launch out of
        // reach or at a sloop the watchdog just renewed, without a word.
        void LaunchUnlessFlying() => client.OnWorld(() =>
        {
            if (client.World.Scene.FindObjectsOfType<RocketProjectileEffect>().Length > 0 || !Ship.skills!.skills[rocketSkill].IsReady()) return 0;
            if (sloop.IsDestroyed || sloop.health is not { current: > 0 }) return 0;
            if (Ship.target != sloop) Ship.RequestTargetSelection(sloop.netIdentity);
            else ((PlayerSkills)Ship.skills!).RequestUseImmediate(rocketSkill);
            return ++asked;
        });
        // Caught on its way, half of it flown or so, lit and trailing smoke.
        bool Burning(RocketProjectileEffect r)
        {
            var (from, to) = (Ship.Transform.Position, sloop.Transform.Position);
            var flown = Vector3.Distance(from, r.Transform.Position) / MathF.Max(Vector3.Distance(from, to), 0.01f);
            return r.FireworkVisual is { Glow.Enabled: true, Cancelled: false, SmokeCount: > 5 } && flown is > 0.35f and < 0.8f;
        }
        var lastAsk = System.Diagnostics.Stopwatch.StartNew();
        LaunchUnlessFlying();
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            if (lastAsk.Elapsed.TotalSeconds > 1.5) { LaunchUnlessFlying(); lastAsk.Restart(); }
            return client.OnWorld(() => client.World.Scene.FindObjectsOfType<RocketProjectileEffect>().Any(Burning));
        }, 60, 1.0 / 60), client.OnWorld(() => $"no rocket flew with its light and smoke: asked {asked} times, captain's health {Ship.health!.current}, "
            + $"sloop's {sloop.health?.current} at {Vector3.Distance(Ship.Transform.Position, sloop.Transform.Position):0.0}\n")
            + string.Join("\n", server.Output.Split('\n').Where(l => l.Contains("CmdUseImmediate"))));
        client.Shot("fireboss-program-01-rocket-light-smoke.png");

        input.Press(KeyCode.Alpha1);
        client.Frame();
        input.Release(KeyCode.Alpha1);
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Fireballs.Count(f => f.CannonballVisual && f.GetComponent<AmmoFlameHead>()?.Artwork != null
            && f.Age > 0.3f * f.Duration)) >= 3, 60, 1.0 / 60), "the broadside never flew as fireballs");
        client.Shot("fireboss-program-02-dragonfire-broadside.png");
        Assert.True(client.OnWorld(() => client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().All(s => s.IsDestroyed || s.GetComponent<TiamatAmmoVisual>() == null)),
            "a dragonfire shot stayed beside its fireball");

        RestartWith((_, row) => (row.x, row.z, row.level, row.health) = (OffTheLair.X, OffTheLair.Z, 10, WholeHull));
        Assert.True(client.StepUntil(() => client.OnWorld(() => Ship.mapManager?.currentMap?.Name) == "Map 3-1", 20), "the captain is not on the serpent's map");
        TiamatBreathController? Serpent() => client.World.Scene.FindObjectsOfType<TiamatBreathController>().FirstOrDefault(c => c.monster is { health.current: > 0 });
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Serpent() != null), 30), client.OnWorld(() => $"the serpent never showed: the captain at {Ship.Transform.Position}\n")
            + string.Join("\n", server.Output.Split('\n').Where(l => l.Contains("[MobManager]") && (l.Contains("Map 3-1") || l.Contains("Tiamat") || l.Contains("Spawn")))));
        var serpent = client.OnWorld(() => Serpent()!);
        // Within its reach, in case it wandered from the lair before the captain came.
        Assert.True(client.StepInRealTimeUntil(() =>
        {
            var (at, from) = client.OnWorld(() => (serpent.Transform.Position, Ship.Transform.Position));
            if (Vector3.Distance(at, from) > 12) client.OnWorld(() => { Ship.movement!.Navigate(at + Vector3.Normalize(from - at) * 8, 0); return 0; });
            return client.OnWorld(() => serpent.Casting);
        }, 90), "the serpent never breathed at the captain");
        // Frames at the machine's pace: the cast's progress is read on the network clock, which a
        // client clock held back by short frames would put behind the server's.
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => serpent.NextShot == TiamatBreathController.ShotCount
            && serpent.Shots.Count(f => !f.IsDestroyed && !f.Impacted) == TiamatBreathController.ShotCount && serpent.Heat > 0.8f), 60),
            $"no breath with four fireballs and a glowing chest: shot {client.OnWorld(() => serpent.NextShot)}, heat {client.OnWorld(() => serpent.Heat)}");
        client.Shot("fireboss-program-03-serpent-breath.png");
    }
}
