/*
 * Builds one scene of sea, ships, island, label and bar, draws a single frame of it in a window
 * and checks the colours found at chosen world points. Each check goes from world point to camera
 * screen point to GUI pixel to captured colour, and the expected values come from the scene's own
 * constants. A wrong projection, rotation or axis direction therefore shows up as a wrong colour
 * at a named place.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class SeaSceneWindowTests
{
    /// <summary>
    /// Red, green and blue may each differ by up to 3 of 255 and alpha is ignored: 100 against 103
    /// passes, 100 against 104 fails.
    /// </summary>
    static void AssertNear(Color expected, Color actual, string where)
    {
        var (er, eg, eb, _) = expected.ToBytes();
        var (ar, ag, ab, _) = actual.ToBytes();
        Assert.True(System.Math.Abs(er - ar) <= 3 && System.Math.Abs(eg - ag) <= 3 && System.Math.Abs(eb - ab) <= 3,
            $"{where}: expected {expected.ToBytes()}, found {actual.ToBytes()}");
    }

    /// <summary>
    /// The casts drop the fraction, so a GUI point at x = 12.8 reads column 12.
    /// </summary>
    static Color At(ScreenCapture capture, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var gui = Screen.ToGui(new Vector2(screen.X, screen.Y));
        return capture.PixelAt((int)gui.X, (int)gui.Y);
    }

    [DisplayFact]
    public void The_sea_scene_draws_ships_island_label_and_bar_where_the_map_puts_them()
    {
        var (world, window) = WindowCollection.OpenClient(480, 320, "sea scene");
        using (window)
        {
            var scene = SeaScene.Build(world);
            var camera = scene.Camera;
            // The capture is only a request here; the frame run next fills it, so no pixel may be
            // read before IsReady holds.
            var capture = window.CaptureNextFrame(WindowCollection.ArtefactPath("sea-scene.png"));
            world.RunFrames(1);
            Assert.True(capture.IsReady);

            AssertNear(SeaScene.Sea, At(capture, camera, new Vector3(-2, 0, -6)), "open sea");
            AssertNear(SeaScene.ShipA, At(capture, camera, SeaScene.ShipAPosition + new Vector3(0, 0, -1)), "ship A's deck");
            AssertNear(SeaScene.ShipA, At(capture, camera, SeaScene.ShipAPosition + new Vector3(0, 0, 2)), "ship A's bow (second sub-mesh)");
            // Ship B is turned to yaw 90, so its bow points east.
            AssertNear(SeaScene.ShipB, At(capture, camera, SeaScene.ShipBPosition + new Vector3(2, 0, 0)), "ship B's bow");
            // With no turn, ship B's bow would cover this point, as ship A's does at +2 on Z.
            AssertNear(SeaScene.Sea, At(capture, camera, SeaScene.ShipBPosition + new Vector3(0, 0, 2)), "beside ship B");
            // The island lies south-east: right of and below the picture's centre, and not mirrored.
            AssertNear(SeaScene.Island, At(capture, camera, SeaScene.IslandPosition), "island");
            var islandGui = Screen.ToGui(new Vector2(camera.WorldToScreenPoint(SeaScene.IslandPosition).X, camera.WorldToScreenPoint(SeaScene.IslandPosition).Y));
            // The picture is 480 by 320 with its centre at (240, 160), so the island must sit more
            // than 60 pixels right of it and 40 below.
            Assert.True(islandGui.X > 300 && islandGui.Y > 200, $"island drawn at {islandGui}");
            AssertNear(SeaScene.Sea, At(capture, camera, new Vector3(-SeaScene.IslandPosition.X, 0, SeaScene.IslandPosition.Z)), "the mirrored place");
            AssertNear(SeaScene.Sea, At(capture, camera, new Vector3(SeaScene.IslandPosition.X, 0, -SeaScene.IslandPosition.Z)), "the flipped place");

            Assert.True(scene.LabelElement.TryGetGuiPoint(camera, out var label));
            var white = 0;
            // Counts near-white pixels in a 121 by 17 block around the label's point, which avoids
            // depending on where single strokes fall.
            for (var y = (int)label.Y - 8; y <= label.Y + 8; y++)
                for (var x = (int)label.X - 60; x <= label.X + 60; x++)
                    if (capture.PixelAt(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f }) white++;
            Assert.True(white > 40, $"only {white} white pixels of text around {label}");

            var barCentre = SeaScene.ShipBPosition + scene.Bar.Offset;
            // One unit either side of the centre lands in different halves, so this pair also
            // fixes the side from which the bar fills.
            AssertNear(Color.Green, At(capture, camera, barCentre - new Vector3(1, 0, 0)), "the bar's filled half");
            AssertNear(Color.Black, At(capture, camera, barCentre + new Vector3(1, 0, 0)), "the bar's empty half");
            Assert.True(scene.ShipARenderer.IsVisible && scene.IslandRenderer.IsVisible);
        }
    }
}
