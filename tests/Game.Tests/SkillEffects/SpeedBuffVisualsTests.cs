/*
 * Adds, expires and clears speed buffs on a ship and checks which visuals SpeedBuffClientVisuals
 * keeps for them. The constructor registers the templates, builds the ship's PlayerSkills and
 * attaches the keeper; Grant then adds buffs to the list, to which the keeper reacts at once, and
 * Run advances the frames in which visuals end. The templates and the remembered fallback lookup
 * are static, so they are reset before and after each test. The last two tests cover the sparkles,
 * which depend on the buff's name and on frames from the content folder.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The keeper of the speed-buff visuals on a drawing client world without a window, against a
/// content folder of its own with two speed skills (one with its own visual, one without) and a
/// buff named with the word in lower case: one visual per buff, each gone with its own buff or
/// within 0.1 s of its end, the fallback looked up once, a clear, a double dispose; the trail the
/// fallback builds; and sparkles whose frames are missing.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class SpeedBuffVisualsTests : IDisposable
{
    const string GaleVisual = "Speed Test Gale Visual";
    const double Frame = 1.0 / 60;
    /// <summary>
    /// Field initialisers run in order, so this content is active before the world is made and
    /// before the constructor looks up any skill by name.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Skills/Gale Speed", """{ "$type": "SpeedBuffSkill", "buffTime": { "baseValue": 10, "bonusPerLevel": 0 }, "visualPrefab": "Speed Test Gale Visual", "primaryColor": { "x": 1, "y": 0.2, "z": 0.1, "w": 1 } }""")
        .Write("Skills/Tide Speed", """{ "$type": "SpeedBuffSkill", "buffTime": { "baseValue": 10, "bonusPerLevel": 0 }, "primaryColor": { "x": 0.1, "y": 1, "z": 0.3, "w": 0.8 } }""")
        .Write("Skills/Calm speed", """{ "$type": "TargetBuffSkill", "buffTime": { "baseValue": 10, "bonusPerLevel": 0 } }""")
        .Write("Effects/MapSpriteEffects/Speed Test Glint/00", """{ "width": 8, "height": 8, "layers": [ { "kind": "circle", "x": 4, "y": 4, "radius": 3, "color": "#FFFFFFFF" } ] }""")
        .Write("Effects/MapSpriteEffects/Speed Test Glint Material", """{ "color": "#FFFFFFFF", "queue": 3000, "lit": false }""")
        .Activate();
    readonly EntityTestWorld world = new(server: false, client: true, headless: false);
    readonly PlayerSkills skills;
    readonly SpeedBuffClientVisuals keeper;

    public SpeedBuffVisualsTests()
    {
        // The result of the fallback lookup is kept statically, so without this a miss in an
        // earlier test would leave this one without a fallback.
        SpeedBuffClientVisuals.ResetFallback();
        // The Gale visual is a bare particle system without settings, so the values checked later
        // can't come from its template.
        ObjectTemplates.Register(ObjectTemplate.Build(GaleVisual, root => ObjectTemplate.AddChild(root, "Gale streaks").AddComponent<ParticleSystem>()));
        SpeedEffectTemplates.Register();
        var data = new PlayerClass { skillTemplates = [Skill("Gale Speed"), Skill("Tide Speed"), Skill("Calm speed")] };
        var template = PlayerTemplate.Build<PlayerSkills, TestShipMovement>(data, "Speed Test Ship");
        using (world.World.Enter())
        {
            skills = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<PlayerSkills>()!;
            // The keeper comes last because it needs the finished skills component.
            keeper = new SpeedBuffClientVisuals(skills);
        }
    }

    public void Dispose()
    {
        // The keeper is disposed while its world still exists, and the content folder goes last,
        // after everything built from it.
        keeper.Dispose();
        world.Dispose();
        ObjectTemplates.Unregister(GaleVisual);
        SpeedBuffClientVisuals.ResetFallback();
        content.Dispose();
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt skill fails right here and not as a missing visual
    /// later.
    /// </summary>
    static ScriptableSkill Skill(string name) => ScriptableSkill.TryGetByName(name, out var skill) ? skill : throw new KeyNotFoundException(name);

    T On<T>(Func<T> read)
    {
        using (world.World.Enter()) return read();
    }

    void On(Action action)
    {
        using (world.World.Enter()) action();
    }

    void Grant(string name, double seconds) => On(() =>
    {
        var buff = new Buff((BuffSkill)Skill(name), 1);
        // The end time is overwritten, so a test can choose a duration other than the skill's 10
        // s, or a negative one for a buff that has already run out.
        buff.buffTimeEnd = NetworkTime.time + seconds;
        skills.buffs.Add(buff);
    });

    /// <summary>
    /// Rounds up, so any positive time runs at least one frame.
    /// </summary>
    void Run(double seconds) => world.World.RunFrames((int)Math.Ceiling(seconds / Frame), Frame);

    /// <summary>
    /// An entry in the dictionary isn't enough: the effect it holds must also be non-null.
    /// </summary>
    bool Live(string buff) => On(() => keeper.Effects.TryGetValue(buff, out var effect) && effect != null);

    [Fact]
    public void Two_speed_buffs_get_one_visual_each_in_their_colour_and_one_that_runs_out_loses_only_its_own_within_a_tenth()
    {
        Grant("Gale Speed", 0.5);
        Grant("Tide Speed", 30);
        Grant("Calm speed", 30);
        // No frame has run since the buffs were added, so the visuals come from the list change
        // itself. The buff in lower case gets none.
        Assert.Equal(["Gale Speed", "Tide Speed"], On(() => keeper.Effects.Keys.Order().ToArray()));
        On(() =>
        {
            foreach (var (name, colour) in new[] { ("Gale Speed", new Color(1, 0.2f, 0.1f, 1)), ("Tide Speed", new Color(0.1f, 1, 0.3f, 0.8f)) })
            {
                var effect = keeper.Effects[name];
                Assert.Equal(SpeedBuffClientVisuals.EffectName, effect.Name);
                Assert.Same(skills.Transform, effect.Transform.Parent);
                Assert.Equal((new Vector3(0, 0.1f, -0.86f), new Vector3(0.35f), Quaternion.Identity), (effect.Transform.LocalPosition, effect.Transform.LocalScale, effect.Transform.LocalRotation));
                var streaks = effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
                Assert.NotEmpty(streaks);
                // Gale uses its own template and Tide the fallback, yet both must end up with the
                // same size, lifetime, speed and rate, differing only in the colour from their
                // skill.
                Assert.All(streaks, s => Assert.Equal((colour, true, true, (0.3f, 0.3f), (0.5f, 0.5f), (2f, 2f), 30f, true),
                    (s.StartColor, s.Loop, s.WorldSpace, s.StartSize, s.StartLifetime, s.StartSpeed, s.RateOverTime, s.IsEmitting)));
            }
            // Only the Gale template has a child of this name, which proves that the skill's own
            // visual was used.
            Assert.Contains(keeper.Effects["Gale Speed"].GetComponentsInChildren<Transform>(), t => t.SceneObject.Name == "Gale streaks");
        });
        Assert.True(On(() => keeper.Expiring));

        var galeEnd = On(() => skills.buffs[skills.GetBuffIndexByName("Gale Speed")].buffTimeEnd);
        // The small tolerance absorbs rounding in the summed frame times, so the loop doesn't ask
        // for a live visual at the very moment the buff ends.
        while (On(() => NetworkTime.time) < galeEnd - 1e-9)
        {
            Assert.True(Live("Gale Speed"), "the visual went before its buff ran out");
            Run(Frame);
        }
        // The expiry check runs at intervals, so the visual may outlast its buff by one interval,
        // plus a frame for the destruction.
        Run(SpeedBuffClientVisuals.Interval + Frame);
        Assert.False(Live("Gale Speed"), "the visual outlived its buff by more than a tenth");
        Assert.True(Live("Tide Speed"));
        // The expired buff is still in the list, so its visual was removed because of its end time
        // and not because of a list change.
        Assert.Equal(3, On(() => skills.buffs.Count));
    }

    [Fact]
    public void The_fallback_trail_builds_itself_and_a_clear_removes_every_visual_at_once_and_ends_the_expiry_check()
    {
        Grant("Gale Speed", 30);
        Grant("Tide Speed", 30);
        Run(Frame);
        var tide = On(() => keeper.Effects["Tide Speed"]);
        var trail = On(() => tide.GetComponent<SpeedTrailEffect>()!.trailParticles!);
        On(() =>
        {
            Assert.Equal(SpeedTrailEffect.TrailName, trail.SceneObject.Name);
            Assert.Equal(Vector3.Zero, trail.Transform.LocalPosition);
            Assert.Equal((1000, 50f, ParticleShape.Sphere, 0.1f, true), (trail.MaxParticles, trail.RateOverTime, trail.Shape, trail.ShapeRadius, trail.IsEmitting));
            Assert.Equal((2f, 2f), trail.StartLifetime);
            // A factor at 1 applies at the end of a particle's life: by then it has faded to
            // nothing and shrunk to nothing.
            Assert.Equal(0, trail.ColorFactor(1).A, 3);
            Assert.Equal(0, trail.SizeFactor(1), 3);
        });
        // The visuals are copied out first, because the clear empties the dictionary and they
        // could no longer be found through it.
        var visuals = On(() => keeper.Effects.Values.ToArray());

        On(() => skills.buffs.Clear());
        Assert.Equal(0, On(() => keeper.Effects.Count));
        // The entries vanish at once, but the objects are checked for destruction only after a
        // frame.
        Run(Frame);
        Assert.All(visuals, v => Assert.True(v.IsDestroyed));
        // The expiry check notices that nothing is left only when it next runs, so it gets two
        // intervals to stop.
        Run(SpeedBuffClientVisuals.Interval * 2);
        Assert.False(On(() => keeper.Expiring), "the expiry check kept running without a visual");
    }

    [Fact]
    public void Without_the_fallback_a_skill_without_a_visual_shows_nothing_logs_nothing_and_is_not_looked_up_again()
    {
        // The fallback is removed before the first buff that needs it, so the one lookup fails and
        // that failure is remembered.
        ObjectTemplates.Unregister(SpeedBuffClientVisuals.FallbackPath);
        Grant("Tide Speed", 30);
        Assert.False(Live("Tide Speed"));
        // The template is available again from here on, but the remembered miss must keep Tide
        // without a visual, while Gale still works because it names its own.
        SpeedEffectTemplates.Register();
        Grant("Gale Speed", 30);
        Run(SpeedBuffClientVisuals.Interval * 3);
        Assert.True(Live("Gale Speed"));
        Assert.False(Live("Tide Speed"), "the fallback was looked up again in the same run");
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);

        SpeedBuffClientVisuals.ResetFallback();
        // The buff is still running, so once the miss is forgotten a refresh is enough to give it
        // the fallback.
        On(keeper.Refresh);
        Assert.True(Live("Tide Speed"));
    }

    [Fact]
    public void Disposing_twice_acts_once_and_the_keeper_then_ignores_the_list()
    {
        Grant("Gale Speed", 30);
        var gale = On(() => keeper.Effects["Gale Speed"]);
        On(keeper.Dispose);
        On(keeper.Dispose);
        Run(Frame);
        Assert.True(gale.IsDestroyed);
        Assert.False(On(() => keeper.Expiring));
        // A new buff and an explicit refresh must both have no effect after disposal.
        Grant("Tide Speed", 30);
        On(keeper.Refresh);
        Assert.Equal(0, On(() => keeper.Effects.Count));
    }

    /// <summary>
    /// The name must contain the word with a capital S, so "Calm speed" doesn't count, and a buff
    /// that ended a second ago doesn't count either although it is still in the list.
    /// </summary>
    [Theory]
    [InlineData("Gale Speed", 30, true)]
    [InlineData("Calm speed", 30, false)]
    [InlineData("Tide Speed", -1, false)]
    public void Sparkles_follow_a_running_buff_named_with_speed_in_capitals(string buff, double seconds, bool speeding)
    {
        Grant(buff, seconds);
        Assert.Equal(speeding, On(() => PlayerEffect.IsSpeeding(skills, NetworkTime.time)));
    }

    [Fact]
    public void Sparkles_without_their_frames_build_nothing_quietly_and_try_again_at_the_next_enable()
    {
        var sparkles = On(() => SpeedSparkleTrail.Create(skills.Transform)!);
        On(() =>
        {
            // Create hands back an inactive object, which leaves time to set frames and material
            // before the first enable tries to build.
            Assert.False(sparkles.SceneObject.ActiveSelf);
            sparkles.frames = "Speed Test Missing";
            // The material does exist, so the missing frames are the only reason for nothing being
            // built.
            sparkles.material = "Effects/MapSpriteEffects/Speed Test Glint Material";
            sparkles.SceneObject.SetActive(true);
        });
        Run(Frame);
        Assert.Null(On(() => sparkles.sparkles));
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);

        On(() =>
        {
            // Building is tried on enable, so the object has to be switched off and on again for
            // the new frames to be picked up.
            sparkles.SceneObject.SetActive(false);
            sparkles.frames = "Speed Test Glint";
            sparkles.SceneObject.SetActive(true);
        });
        var built = On(() => sparkles.sparkles);
        Assert.NotNull(built);
        // The content folder holds a single frame, 00, for this effect.
        Assert.Single(On(() => built!.SheetSprites));
        // The owner is found although the test never sets it; the sparkles were created under the
        // ship's transform.
        Assert.Same(skills, On(() => sparkles.owner?.skills));
    }
}
