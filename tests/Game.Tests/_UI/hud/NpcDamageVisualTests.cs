/*
 * Tests two client-side looks of ships: the swap to a damaged model with its flames, and the sway
 * of the model. The swap is run on a loopback session, where health is set on the server and the
 * look is read on the client, and on a hand-built ship in a bare world with a manual clock. The
 * sway tests mostly use the bare worlds made by Swaying, and one uses a session to compare the
 * model with its ship's root. World objects are touched only inside an entered world or through
 * OnClient and OnServer.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Physics;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The damaged model of the shipped Storm Sloop (swapped at half health, its flames from the same
/// threshold) on loopback with the captain shooting it, a damaged model that breaks the rules, and
/// the sway of ship models: own phases, its amplitudes, the root left still, none on a server.
/// </summary>
public class NpcDamageVisualTests
{
    [Fact]
    public void A_storm_sloop_shot_below_half_health_sails_on_its_damaged_model_and_burns_from_that_threshold_until_repaired()
    {
        using var combat = new CombatHudSession();
        var session = combat.Session;
        // With a maximum of 100, the health values below read directly as percentages.
        var (server, client) = combat.Ship("Storm Sloop", new Vector3(-4, 0, 8), maxHealth: 100);
        var visual = session.OnClient(() => client.GetComponent<NpcDamageVisual>()!);
        Assert.Equal(50f, session.OnClient(() => visual.damagedHealthPercent));
        Assert.False(session.OnServer(() => server.GetComponent<NpcDamageVisual>()!.Enabled), "the server kept its damage visual running");
        (bool normal, bool damaged, int flames) Looks() => session.OnClient(() =>
        {
            // The pattern is false for a missing flame as well as for an inactive one, so both
            // count as not burning.
            var fire = client.GetComponent<ShipDamageFire>()!;
            return (visual.normalModel!.ActiveSelf, visual.damagedModel!.ActiveSelf,
                Enumerable.Range(0, 3).Count(i => fire.Flame(i) is { SceneObject.ActiveSelf: true }));
        });
        Assert.Equal(ProceduralShipModel.ModelName, session.OnClient(() => visual.normalModel!.Name));
        Assert.Equal(ProceduralShipModel.DamagedModelName, session.OnClient(() => visual.damagedModel!.Name));
        Assert.True(combat.Client.StepUntil(() => Looks() == (true, false, 0)), $"at full health: {Looks()}");

        // A real shot by the captain comes first, to show that damage reaches the client; the
        // exact steps below are then set by hand.
        session.OnServer(() => session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 40, 0, 0, isSkillDamage: true, 15));
        Assert.True(combat.Client.StepUntil(() => session.OnClient(() => client.health!.current) < 100), "the shot never landed");
        // Both sides of the thresholds are tried: 51 keeps the normal model and 50 swaps it, 26
        // shows two flames and 25 three. One flame burns at 60 already, before the swap. Going to
        // 100 and back to 50 shows that the swap can be undone and repeated.
        foreach (var (health, expected) in new[] { (60, (true, false, 1)), (51, (true, false, 1)), (50, (false, true, 2)), (26, (false, true, 2)), (25, (false, true, 3)), (100, (true, false, 0)), (50, (false, true, 2)) })
        {
            // Health is set on the server only, so the client's look changes after the value has
            // been synchronised; hence the wait.
            session.OnServer(() => server.health!.current = health);
            Assert.True(combat.Client.StepUntil(() => Looks() == expected), $"{health} health: {Looks()}, not {expected}");
        }
    }

    [Fact]
    public void A_damaged_model_holding_a_collider_is_refused_and_never_switches()
    {
        // No server or session is needed here: the world is marked as a client so that the visual
        // has a reason to run, and the test alone drives its frames.
        var world = new World(new WorldOptions { Preferences = Preferences.InMemory(), Clock = new ManualClock() }) { IsClient = true };
        var warnings = new List<string>();
        // The list is shared between the log listener and the assertion at the end, so both take
        // the lock.
        void Listen(Zav.Engine.Logging.LogEntry e) { lock (warnings) warnings.Add(e.Message); }
        // The log is static and would keep this listener after the test, so the finally block
        // removes it even when an assertion fails.
        Log.AddListener(Listen);
        try
        {
            NpcDamageVisual visual;
            Health health;
            using (world.Enter())
            {
                var root = new SceneObject("Wrecked sloop");
                var level = root.AddComponent<Level>();
                level.current = level.max = 1;
                health = root.AddComponent<Health>();
                health.level = level;
                var npc = root.AddComponent<NPCShip>();
                (npc.type, npc.health, npc.level) = (EntityType.NPCShip, health, level);
                health.current = 100;
                visual = root.AddComponent<NpcDamageVisual>();
                visual.damagedHealthPercent = 50;
                // Both models are children of the ship and start as a healthy ship has them, the
                // normal one active and the damaged one not.
                visual.normalModel = Child(root, "Model");
                visual.damagedModel = Child(root, "Damaged Model");
                visual.damagedModel.SetActive(false);
                // This collider is the broken rule; the rest of the setup is in order.
                visual.damagedModel.AddComponent<SphereCollider>();
            }
            world.RunFrames(3);
            // 10 is far below the threshold of 50, so a visual still at work would have swapped
            // the models within the next 30 frames.
            using (world.Enter()) health.current = 10;
            world.RunFrames(30);
            using (world.Enter())
            {
                Assert.False(visual.Enabled);
                Assert.True(visual.normalModel!.ActiveSelf);
                Assert.False(visual.damagedModel!.ActiveSelf);
            }
            // Looks for one matching entry rather than an exact list, since other code may log
            // through the same static log.
            lock (warnings) Assert.Contains(warnings, w => w.StartsWith("[NpcDamageVisual] ", StringComparison.Ordinal) && w.Contains(NpcDamageVisual.InvalidModelsWarning, StringComparison.Ordinal));
        }
        finally { Log.RemoveListener(Listen); }
    }

    /// <summary>
    /// With worldPositionStays false the child keeps its local position, so it sits exactly on its
    /// root.
    /// </summary>
    static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// NaN falls back to 30, while numbers outside 0 to 100 are clamped to the nearer end: -5
    /// becomes 0 and 150 becomes 100.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 30f)]
    [InlineData(-5f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(45f, 45f)]
    public void The_damaged_threshold_is_a_percentage(float authored, float kept) =>
        Assert.Equal(kept, new NpcDamageVisual { damagedHealthPercent = authored }.damagedHealthPercent);

    /// <summary>
    /// Makes two swaying models in a world of their own. Headless also turns the world from a
    /// client into a server. The caller must enter the returned world again before reading the
    /// models.
    /// </summary>
    static (World world, ShipSway[] sways) Swaying(bool randomize, bool headless = false)
    {
        var world = new World(new WorldOptions { Preferences = Preferences.InMemory(), Clock = new ManualClock(), Headless = headless }) { IsClient = !headless, IsServer = headless };
        using var scope = world.Enter();
        var sways = Enumerable.Range(0, 2).Select(i =>
        {
            var model = new SceneObject("Model " + i);
            // The model is inactive while the component is added and set up, so randomizeStart
            // already has its value when the model is activated.
            model.SetActive(false);
            var sway = model.AddComponent<ShipSway>();
            sway.randomizeStart = randomize;
            model.SetActive(true);
            return sway;
        }).ToArray();
        return (world, sways);
    }

    [Fact]
    public void Two_ships_made_together_rock_out_of_step_unless_their_start_is_not_randomised()
    {
        var (world, apart) = Swaying(randomize: true);
        world.RunFrames(30);
        using (world.Enter()) Assert.NotEqual(apart[0].Transform.LocalPosition.Y, apart[1].Transform.LocalPosition.Y);
        // The control case: with the same start, two models made together must agree exactly in
        // position and rotation after the same number of frames.
        var (same, together) = Swaying(randomize: false);
        same.RunFrames(30);
        using (same.Enter())
        {
            Assert.Equal(together[0].Transform.LocalPosition, together[1].Transform.LocalPosition);
            Assert.Equal(together[0].Transform.LocalRotation, together[1].Transform.LocalRotation);
        }
    }

    [Fact]
    public void A_ship_model_bobs_five_hundredths_and_rolls_and_pitches_a_degree_and_a_half_and_one()
    {
        var (world, sways) = Swaying(randomize: false);
        float bob = 0, roll = 0, pitch = 0;
        // 720 frames are run one at a time, so the maxima are taken from each frame and the peaks
        // of the slow swings are not stepped over.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            world.RunFrames(1);
            using var scope = world.Enter();
            var t = sways[0].Transform;
            bob = Math.Max(bob, MathF.Abs(t.LocalPosition.Y));
            // The sideways part of the turned up axis is the sine of the roll: at 1.5 degrees it
            // is about 0.026, and the arcsine gives the 1.5 back. The vertical part of the forward
            // axis gives the pitch in the same way.
            var up = Vector3.Transform(Vector3.UnitY, t.LocalRotation);
            var forward = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
            roll = Math.Max(roll, MathF.Abs(MathF.Asin(up.X)) * 180 / MathF.PI);
            pitch = Math.Max(pitch, MathF.Abs(MathF.Asin(forward.Y)) * 180 / MathF.PI);
        }
        // The last argument is the number of decimals compared, three for the bob and one for the
        // angles.
        Assert.Equal(0.05f, bob, 3);
        Assert.Equal(1.5f, roll, 1);
        Assert.Equal(1f, pitch, 1);
    }

    [Fact]
    public void On_a_headless_server_the_sway_stands_down_and_is_counted()
    {
        var (world, sways) = Swaying(randomize: true, headless: true);
        world.RunFrames(10);
        using var scope = world.Enter();
        Assert.All(sways, s => Assert.False(s.Enabled));
        // A model that had swayed before standing down would have left its resting place at zero.
        Assert.All(sways, s => Assert.Equal(Vector3.Zero, s.Transform.LocalPosition));
        // Both models must be counted, hence 2 in the row for this component.
        Assert.Contains(HeadlessVisuals.Snapshot(), row => row.component == nameof(ShipSway) && row.suppressedInstances == 2);
    }

    [Fact]
    public void The_captains_model_sways_while_the_ship_its_collider_and_its_networked_position_stay_put()
    {
        using var session = new HudSession();
        var (model, root, collider) = session.OnClient(() => (session.Ship.Transform.Find(ProceduralShipModel.ModelName)!, session.Ship.Transform, session.Ship.entityCollider!));
        Assert.NotNull(session.OnClient(() => model.GetComponent<ShipSway>()));
        var rootHeight = session.OnClient(() => root.Position.Y);
        // Measured from the root, so the check catches a collider that moves against its ship.
        var colliderAt = session.OnClient(() => collider.Transform.Position - root.Position);
        var serverHeight = session.OnServer(() => session.ServerShip!.Transform.Position.Y);
        // Distinct heights are collected: more than 5 in 20 frames means a continuing movement and
        // not a single jump.
        var heights = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            session.Client.Frame(1);
            heights.Add(session.OnClient(() => session.Ship.Transform.Find(ProceduralShipModel.ModelName)!.LocalPosition.Y));
            // The sway moves the model alone: the ship's root (its collider and its synchronised transform) keeps to the sea.
            Assert.Equal(rootHeight, session.OnClient(() => root.Position.Y));
            Assert.Equal(colliderAt, session.OnClient(() => collider.Transform.Position - root.Position));
        }
        Assert.True(heights.Count > 5, "the model did not bob");
        // The server's ship is checked too, as a sway that reached the synchronised transform
        // could show up there.
        Assert.Equal(serverHeight, session.OnServer(() => session.ServerShip!.Transform.Position.Y));
    }
}
