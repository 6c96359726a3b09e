/*
 * Stages three scenes in one client world and captures a picture of each: the serpent's breath, a
 * broadside of fire ammunition, and a rocket. The world runs on a manual clock, and the single
 * test moves it on in frames of 1/60 s. Each stage enters the world to place its actors, leaves it
 * to run frames, and enters again to check the live objects. The camera, the sea and the target
 * ship are built once and serve every stage, so the order matters: the serpent is switched off
 * before the guns fire. Pixel checks read the first capture back through the same camera.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The shipped fire serpent, the dragonfire cannonball and the rocket as a client window draws
/// them: the serpent mid-breath with its glowing chest and four fireballs in the air, a broadside of
/// fire ammunition, and a rocket with its light and wisp smoke. Kept as "fireboss-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FireBossWindowTests
{
    static readonly Color Sea = new(0.11f, 0.38f, 0.56f);

    /// <summary>
    /// Nothing here comes from a server, so the test puts by hand the state that the visuals read.
    /// A stage's frame count is chosen so that its projectiles are caught in the air, between
    /// launch and impact.
    /// </summary>
    [DisplayFact]
    public void The_serpent_mid_breath_a_dragonfire_broadside_and_a_rocket_with_its_light_show_on_screen()
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "fireboss-window", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using var window = TestWindows.Open(world, "fireboss", 800, 480);
        Monster boss;
        Entity ship;
        Camera camera;
        using (world.Enter())
        {
            EffectTemplates.Register();
            var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(-16, 9, 5);
            // Looks from the side at a point between the serpent at the origin and its target at z
            // = 13.
            cameraObject.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, 3, 6) - cameraObject.Transform.Position), Vector3.UnitY);
            camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 50;
            camera.BackgroundColor = Color.Black;
            var sea = new SceneObject("Sea");
            sea.Transform.LocalScale = new Vector3(10, 1, 10);
            var plane = sea.AddComponent<PrimitiveRenderer>();
            plane.Shape = PrimitiveType.Plane;
            plane.Material = Material.Unlit(Sea, "sea");

            ship = Hulled(new Vector3(0, 0, 13));
            boss = GameContent.Load<ScriptableMonster>("Monsters/Tiamat")!.Template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Monster>()!;
            // The cast is staged in full: a living monster, a target, the casting state and a
            // current skill. Index 0 refers to the breath added to the skill list below, so that
            // list must be empty until then. The cast's end is set to now plus the cast time,
            // which starts its progress at 0.
            boss.health!.current = boss.health.max;
            boss.target = ship;
            boss.state = Monster.StateCasting;
            boss.skills!.currentSkill = 0;
            var breath = new Skill(((MonsterSkills)boss.skills).skillTemplates[0]) { level = 1 };
            breath.castTimeEnd = NetworkTime.time + breath.castTime;
            boss.skills.skills.Add(breath);
        }
        var controller = boss.GetComponent<TiamatBreathController>()!;
        // The shots leave between 0.3 and 0.375 of the cast, so stopping at 0.4 finds all four
        // launched and still flying. For a 3 s breath that is 1.2 s, or about 72 frames; the limit
        // of 300 only keeps a breath that never advances from looping forever.
        for (var i = 0; i < 300 && controller.Progress < 0.4f; i++) world.RunFrames(1, 1.0 / 60);
        using (world.Enter())
        {
            Assert.Equal(4, controller.NextShot);
            Assert.Equal(4, world.Scene.RootObjects.Count(o => o.Name == TiamatFireballVisual.ObjectName && !o.IsDestroyed));
            Assert.True(controller.Heat > 0.85f, $"heat {controller.Heat}");
        }
        var breathShot = Capture(window, world, "fireboss-01-breath.png");
        using (world.Enter())
        {
            // The heat glows on the chest alone: the neck keeps the skin's dark red. The chest is read
            // below its middle, where the health bar does not lie over it.
            var chest = Pixel(breathShot, camera, boss.Transform.Find("Model/Chest")!.Position - new Vector3(0, 0.7f, 0));
            var neck = Pixel(breathShot, camera, boss.Transform.Find("Model/Neck")!.Position);
            Assert.True(chest.R > 0.85f && chest.G > 0.3f, $"the chest shows {chest}");
            Assert.True(neck.R < 0.75f && neck.G < 0.3f, $"the neck shows {neck}");
        }

        using (world.Enter())
        {
            // Ends the breath and takes the serpent out of the picture; the ship it aimed at stays
            // as the target of the next two stages.
            boss.state = Monster.StateIdle;
            boss.SceneObject.SetActive(false);
            var gunner = Hulled(new Vector3(0, 0, -4));
            // One full shot and four visual copies. The copies take entries 0 to 3 of the offset,
            // speed and arc tables, hence i - 1; the offsets are tripled to spread the balls
            // wider.
            for (var i = 0; i < 5; i++)
            {
                var copy = ObjectTemplates.Find(TiamatAmmoTemplate.Name)!.Instantiate(Vector3.Zero, Quaternion.Identity);
                var shot = copy.GetComponent<ProjectileSkillEffect>()!;
                shot.SetCannonballVisual();
                if (i == 0) shot.Initialize(gunner, ship.Transform);
                else shot.InitializeVisualCopy(gunner, ship.Transform, ShotVisuals.CannonballOffsets[i - 1] * 3, ShotVisuals.CannonballSpeeds[i - 1], ShotVisuals.CannonballArcs[i - 1]);
            }
        }
        // 40 frames are two thirds of a second: the balls must be under way, yet none may have
        // struck, since the count below leaves out impacted ones.
        for (var i = 0; i < 40; i++) world.RunFrames(1, 1.0 / 60);
        using (world.Enter())
        {
            // The breath's fireballs carry the same object name, so CannonballVisual is what
            // singles out the broadside.
            var balls = world.Scene.RootObjects.Where(o => o.Name == TiamatFireballVisual.ObjectName && !o.IsDestroyed)
                .Select(o => o.GetComponent<TiamatFireballVisual>()!).Where(f => f.CannonballVisual && !f.Impacted).ToList();
            Assert.Equal(5, balls.Count);
            Assert.All(balls, b => Assert.NotNull(b.GetComponent<AmmoFlameHead>()!.Artwork));
        }
        Capture(window, world, "fireboss-02-dragonfire-broadside.png");

        // Declared outside the block because the exhaust is fetched at launch and checked only
        // after the flight has run.
        RocketFireworkVisual exhaust;
        using (world.Enter())
        {
            var launcher = Hulled(new Vector3(0, 0, -4));
            var copy = ObjectTemplates.Find(EffectTemplates.Rocket)!.Instantiate(launcher.Transform.Position, Quaternion.Identity);
            var rocket = copy.GetComponent<RocketProjectileEffect>()!;
            rocket.Initialize(launcher, ship.Transform);
            exhaust = rocket.FireworkVisual!;
        }
        // Three quarters of a second of flight, enough for more than ten smoke puffs while the
        // rocket's light is still on.
        for (var i = 0; i < 45; i++) world.RunFrames(1, 1.0 / 60);
        using (world.Enter())
        {
            Assert.True(exhaust.Glow!.Enabled && !exhaust.Cancelled);
            Assert.True(exhaust.SmokeCount > 10);
        }
        Capture(window, world, "fireboss-03-rocket-light-smoke.png");
        // The world quits before the window is disposed at the end of the method.
        world.Quit();
    }

    // A drawn ship to aim at: a sloop with a hull box and the hull collider the fireballs home on.
    static Entity Hulled(Vector3 at)
    {
        var ship = GameContent.Load<ScriptableMonster>("Monsters/Pirate Sloop")!.Template.Instantiate(at, Quaternion.Identity).GetComponent<Entity>()!;
        ship.health!.current = ship.health.max;
        var hull = new SceneObject("Hull");
        hull.Transform.SetParent(ship.Transform, worldPositionStays: false);
        hull.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        hull.Transform.LocalScale = new Vector3(2, 1, 5);
        var renderer = hull.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cube;
        renderer.Material = new Material("hull") { Color = new Color(0.45f, 0.28f, 0.12f) };
        var box = ship.SceneObject.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(2, 1, 5);
        box.Center = new Vector3(0, 0.5f, 0);
        ship.entityCollider = box;
        return ship;
    }

    /// <summary>
    /// The capture is only requested at first and is filled by the frame run right after, so each
    /// call also moves the world on by 1/60 s. Call it with the world left, as the test does.
    /// </summary>
    static ScreenCapture Capture(ClientWindow window, World world, string name)
    {
        var capture = window.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", name));
        world.RunFrames(1, 1.0 / 60);
        Assert.True(capture.IsReady);
        return capture;
    }

    /// <summary>
    /// Finds the colour drawn at a point in the world. The point goes through the camera to screen
    /// coordinates and then to the GUI coordinates used to index the picture, with fractions cut
    /// off. The camera and the object must not have moved since the capture, or another spot is
    /// read.
    /// </summary>
    static Color Pixel(ScreenCapture capture, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var gui = Screen.ToGui(new Vector2(screen.X, screen.Y));
        return capture.PixelAt((int)gui.X, (int)gui.Y);
    }
}
