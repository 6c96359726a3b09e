/*
 * Checks in a real client window that an emblem survives encoding and decoding and is then drawn
 * with a blended inner border and unmixed outer edges. Halves builds the raw pixels, the test
 * passes them through GuildEmblemPng into a sprite on a canvas, and single pixels of one captured
 * frame are compared. The probe positions follow from Drawn, the margin of 20 and the layout
 * Halves paints, so these have to change together.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;

namespace Zav.Game.Tests.Social;

/// <summary>A decoded emblem as a client window draws it, magnified, so its filtering and edges show.</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class EmblemWindowTests
{
    const int Drawn = 640;

    /// <summary>Red on the left half, blue on the right, a white square in the middle.</summary>
    static byte[] Halves()
    {
        var rgba = new byte[GuildEmblemPng.Size * GuildEmblemPng.Size * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // i / 4 is the pixel's index, counted row by row: the remainder gives the column, the
            // quotient the row. With 512 pixels a row, i = 2052 is pixel 513, so x = 1 and y = 1.
            int x = i / 4 % GuildEmblemPng.Size, y = i / 4 / GuildEmblemPng.Size;
            // The strict bounds make the square run from 193 to 319 on both axes, which leaves the
            // upper rows pure red and blue for the border and edge checks.
            var white = Math.Abs(x - 256) < 64 && Math.Abs(y - 256) < 64;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = white ? ((byte)255, (byte)255, (byte)255, (byte)255) : x < 256 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
        }
        return rgba;
    }

    [DisplayFact]
    public void The_emblem_draws_its_pixels_smoothly_and_its_edges_do_not_take_colour_from_the_opposite_side()
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "emblem-window", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using var window = TestWindows.Open(world, new WindowOptions { Title = "emblem", Width = Drawn + 40, Height = Drawn + 40, Resizable = false, TargetFps = -1 });
        window.Background = Color.Black;
        using (world.Enter())
        {
            var canvas = new SceneObject("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var image = UiTestHarness.TopLeftNode((RectTransform)canvas.Transform, "Emblem", 20, 20, Drawn, Drawn).SceneObject.AddComponent<Image>();
            image.Sprite = new Sprite(GuildEmblemPng.Decode(GuildEmblemPng.Encode(Halves()))!);
        }
        world.RunFrames(1);
        // The capture is only requested here. The frame run after it fills it, so IsReady is
        // checked before a pixel is read.
        var capture = window.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "guild-emblem.png"));
        world.RunFrames(1);
        Assert.True(capture.IsReady);

        // The probes sit at x = 100, 580 and 340 on row 340, each far from a colour border, so
        // filtering cannot disturb the exact colours.
        Assert.Equal(Color.FromBytes(255, 0, 0), capture.PixelAt(20 + Drawn / 8, 20 + Drawn / 2));
        Assert.Equal(Color.FromBytes(0, 0, 255), capture.PixelAt(20 + Drawn * 7 / 8, 20 + Drawn / 2));
        Assert.Equal(Color.FromBytes(255, 255, 255), capture.PixelAt(20 + Drawn / 2, 20 + Drawn / 2));
        // Bilinear: the red-blue border inside the image is blended over a pixel or two.
        var border = capture.PixelAt(20 + Drawn / 2, 20 + Drawn / 8);
        // The halves meet at 20 + 320 = 340, between columns 339 and 340, so either one may carry
        // the blend. Row 100 lies above the white square.
        Assert.True(border.R is > 0.1f and < 0.9f || capture.PixelAt(20 + Drawn / 2 - 1, 20 + Drawn / 8).R is > 0.1f and < 0.9f, $"no blend at the border: {border}");
        // Clamped: the outermost columns keep their own colour (repeating would mix in the other side).
        Assert.True(capture.PixelAt(20, 20 + Drawn / 8).B < 0.03f, $"left edge {capture.PixelAt(20, 20 + Drawn / 8)}");
        Assert.True(capture.PixelAt(20 + Drawn - 1, 20 + Drawn / 8).R < 0.03f, $"right edge {capture.PixelAt(20 + Drawn - 1, 20 + Drawn / 8)}");
        world.Quit();
    }
}
