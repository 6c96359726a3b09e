/*
 * Renders a client world that has no server behind it and checks the slime both as scene objects
 * and as pixels. The scene is set up by hand inside the entered world, with the tentacle already
 * in mid-cast. Frames are then stepped until the cast is past its last release point, and one more
 * frame is captured. Pixel links the two views by mapping a projectile's world position to a place
 * in that picture.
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
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Game.Tests.Npc;

/// <summary>The shipped tentacle as a client window draws it, casting its slime at a ship.</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class TentacleWindowTests
{
    static readonly Color Sea = new(0.11f, 0.38f, 0.56f);
    static readonly Color SlimeGreen = new(0.5f, 0.82f, 0.23f);

    [DisplayFact]
    public void The_tentacle_casting_at_a_ship_has_three_slime_arcs_in_the_air()
    {
        // On a manual clock the cast advances by the frames the test runs, not by the speed of the
        // machine, and in-memory preferences keep stored settings out of the picture.
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "tentacle-window", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using var window = TestWindows.Open(world, "tentacle", 640, 400);
        Camera camera;
        Monster tentacle;
        using (world.Enter())
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(-14, 9, 6);
            // Looks at a point between the tentacle at z 0 and the ship at z 13, where the arcs
            // pass.
            cameraObject.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, 2.5f, 6) - cameraObject.Transform.Position), Vector3.UnitY);
            camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 50;
            camera.BackgroundColor = Color.Black;
            var sea = new SceneObject("Sea");
            sea.Transform.LocalScale = new Vector3(10, 1, 10);
            var plane = sea.AddComponent<PrimitiveRenderer>();
            plane.Shape = PrimitiveType.Plane;
            plane.Material = Material.Unlit(Sea, "sea");

            var ship = GameContent.Load<ScriptableMonster>("Monsters/Pirate Sloop")!.Template.Instantiate(new Vector3(0, 0, 13), Quaternion.Identity);
            var hull = new SceneObject("Hull");
            hull.Transform.SetParent(ship.Transform, worldPositionStays: false);
            hull.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            hull.Transform.LocalScale = new Vector3(2, 1, 5);
            var hullRenderer = hull.AddComponent<PrimitiveRenderer>();
            hullRenderer.Shape = PrimitiveType.Cube;
            hullRenderer.Material = Material.Unlit(new Color(0.45f, 0.28f, 0.12f), "hull");

            tentacle = GameContent.Load<ScriptableMonster>("Monsters/Tentakel")!.Template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Monster>()!;
            // Health, target, state and skill entry are set here because no server sends them.
            tentacle.health!.current = tentacle.health.max;
            tentacle.target = ship.GetComponent<Entity>();
            tentacle.state = Monster.StateCasting;
            // Index 0 refers to the entry added below, which must be in the list before the first
            // frame runs.
            tentacle.skills!.currentSkill = 0;
            var spit = new Skill(((MonsterSkills)tentacle.skills).skillTemplates[0]) { level = 1 };
            // With 0.7 of the cast left it starts at progress 0.3, just before the first mouth's
            // release at 0.35, so all three shots are still to come.
            spit.castTimeEnd = NetworkTime.time + 0.7 * spit.castTime;
            tentacle.skills.skills.Add(spit);
        }
        var controller = tentacle.GetComponent<TentakelAttackController>()!;
        var shots = 0;
        // Going from 0.3 to 0.75 of a 2 s cast takes 0.9 s, about 54 frames; the limit of 120 ends
        // the loop if the cast never advances.
        for (var i = 0; i < 120 && controller.CastProgress < 0.75f; i++)
        {
            world.RunFrames(1, 1.0 / 60);
            using (world.Enter()) shots = world.Scene.RootObjects.Count(o => o.Name == TentakelSlimeProjectile.ObjectName && o.ActiveInHierarchy);
        }
        Assert.Equal(3, shots);
        // The capture is only requested here; the frame run next fills it.
        var capture = window.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "tentacle-casting.png"));
        world.RunFrames(1, 1.0 / 60);
        Assert.True(capture.IsReady);

        using (world.Enter())
        {
            var arcs = world.Scene.RootObjects.Where(o => o.Name == TentakelSlimeProjectile.ObjectName).Select(o => o.GetComponent<TentakelSlimeProjectile>()!).ToList();
            Assert.Equal(3, arcs.Count);
            Assert.All(arcs, a => Assert.False(a.impacted));
            foreach (var arc in arcs)
            {
                // No frame has run since the capture, so the arc's position is still the one in
                // the picture.
                var seen = Pixel(capture, camera, arc.Transform.Position);
                // Green must lie above 0.57 and exceed blue. The sea, with green 0.38 and blue
                // 0.56, fails on both counts.
                Assert.True(Math.Abs(seen.G - SlimeGreen.G) < 0.25f && seen.G > seen.B, $"the slime at {arc.Transform.Position} shows {seen}");
            }
            // The ship lies straight along positive z, which is a yaw of 0.
            Assert.Equal(0, MathUtil.DeltaAngle(0, tentacle.Transform.Yaw), 1);
        }
        world.Quit();
    }

    /// <summary>
    /// The picture is read in GUI coordinates, so the camera's screen point is converted first and
    /// then cut to whole pixels.
    /// </summary>
    static Color Pixel(ScreenCapture capture, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var gui = Screen.ToGui(new Vector2(screen.X, screen.Y));
        return capture.PixelAt((int)gui.X, (int)gui.Y);
    }
}
