/*
 * Draws four towers side by side in a client window, one for each level from 1 to 4, and checks
 * both their state and the pixels of the picture. The single test builds the scene inside
 * world.Enter(), runs a frame, asks for a capture, runs another frame to fill it and then reads
 * the image through Pixel and CountNear. Both helpers turn a place in the scene into image
 * coordinates with the same camera that drew it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Server;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.Worlds;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Game.Tests.Worlds;

/// <summary>The shipped bastion as a client window draws it: one model per level, the owner tag and the repair effect.</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class TowerWindowTests
{
    /// <summary>
    /// The model check wants a pixel more than 0.1 away from this colour in blue or red, so a tower
    /// painted close to it would count as not drawn.
    /// </summary>
    static readonly Color Sea = new(0.11f, 0.38f, 0.56f);

    [DisplayFact]
    public void Each_level_shows_its_own_model_with_the_owner_tag_above_and_a_repairing_tower_its_effect()
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "tower-window", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using var window = TestWindows.Open(world, "towers", 640, 360);
        Camera camera;
        var towers = new List<IslandTower>();
        using (world.Enter())
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0, 22, -26);
            // Looks from (0, 22, -26) straight at the origin, which centres the row of towers
            // along x in the picture.
            cameraObject.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, -22, 26)), Vector3.UnitY);
            camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 45;
            camera.BackgroundColor = Color.Black;
            var sea = new SceneObject("Sea");
            sea.Transform.LocalScale = new Vector3(10, 1, 10);
            var plane = sea.AddComponent<PrimitiveRenderer>();
            plane.Shape = PrimitiveType.Plane;
            plane.Material = Material.Unlit(Sea, "sea");
            var template = GameContent.Load<ScriptableIslandTower>("World/Towers/Bastion")!.Template!;
            for (var level = 1; level <= 4; level++)
            {
                // Nine units apart around x = 0: levels 1 to 4 stand at -13.5, -4.5, 4.5 and 13.5.
                var tower = template.Instantiate(new Vector3(-13.5f + 9 * (level - 1), 0, 0), Quaternion.Identity).GetComponent<IslandTower>()!;
                tower.monster!.ownerGuildName = level == 1 ? "MOD" : "ABC";
                tower.monster.health!.current = tower.HealthForLevel(1);
                // The level handler is called by hand with 0 as the old level, so level 1 is a
                // change like the others.
                tower.OnTowerLevelChanged(0, level);
                towers.Add(tower);
            }
            // Only the fourth tower repairs; the third is the control that must have no effect
            // object.
            towers[3].monster!.isRepairing = true;
        }
        world.RunFrames(1);
        var capture = window.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "island-towers.png"));
        // The capture was only requested above; this frame completes it, so IsReady is asserted
        // after it.
        world.RunFrames(1);
        Assert.True(capture.IsReady);

        using (world.Enter())
        {
            for (var i = 0; i < 4; i++)
            {
                // Compares the whole row of flags, which also holds levelVisuals to four entries:
                // for i = 1 it must read false, true, false, false.
                Assert.Equal(Enumerable.Range(0, 4).Select(v => v == i), towers[i].levelVisuals.Select(v => v!.ActiveSelf));
                var middle = Pixel(capture, camera, towers[i].Transform.Position + new Vector3(0, 1.5f, 0));
                Assert.True(Math.Abs(middle.B - Sea.B) > 0.1f || Math.Abs(middle.R - Sea.R) > 0.1f, $"tower {i + 1} is not drawn over the sea: {middle}");
            }
            Assert.Equal(("[MOD]", "[ABC]"), (towers[0].guildTagOverlay!.Text, towers[1].guildTagOverlay!.Text));
            Assert.True(CountNear(capture, camera, towers[0], c => c is { R: < 0.2f, G: > 0.8f, B: > 0.8f }) > 20, "no cyan tag above the unowned tower");
            Assert.True(CountNear(capture, camera, towers[1], c => c is { R: > 0.8f, G: > 0.75f, B: < 0.2f }) > 20, "no yellow tag above the owned tower");
            var effect = towers[3].repairVisual!;
            Assert.Equal((IslandTower.RepairVisualName, true), (effect.Name, effect.ActiveSelf));
            Assert.Null(towers[2].repairVisual);
        }
        world.Quit();
    }

    /// <summary>
    /// PixelAt takes GUI coordinates here, so the screen point is converted first; the casts drop
    /// the fraction.
    /// </summary>
    static Color Pixel(ScreenCapture capture, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var gui = Screen.ToGui(new Vector2(screen.X, screen.Y));
        return capture.PixelAt((int)gui.X, (int)gui.Y);
    }

    /// <summary>
    /// Looks at a box 61 pixels wide and 21 high around the tag's point, 1281 pixels in all, of
    /// which the callers want more than 20 to match. A tag without a GUI point fails the test at
    /// once instead of counting zero.
    /// </summary>
    static int CountNear(ScreenCapture capture, Camera camera, IslandTower tower, Func<Color, bool> matches)
    {
        Assert.True(tower.guildTagOverlay!.TryGetGuiPoint(camera, out var at));
        var count = 0;
        for (var y = (int)at.Y - 10; y <= at.Y + 10; y++)
            for (var x = (int)at.X - 30; x <= at.X + 30; x++)
                if (matches(capture.PixelAt(x, y))) count++;
        return count;
    }
}
