/*
 * Opens a real client window and follows its state through a resize, the display's resolutions,
 * the input source, the frame cap and the quality level. Disposing the window ends the using
 * block, after which the graphics device must be closed and the screen size back to zero.
 */
using Zav.Engine.Input;
using Zav.Engine.Rendering;

namespace Zav.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class ClientWindowTests
{
    [DisplayFact]
    public void The_window_resizes_reports_it_offers_resolutions_and_feeds_the_worlds_input()
    {
        var (world, window) = WindowCollection.OpenClient(320, 240, "window");
        using (window)
        {
            Assert.Equal((320, 240), (Screen.Width, Screen.Height));
            var resized = new List<(int, int)>();
            window.Resized += (w, h) => resized.Add((w, h));
            window.SetSize(400, 300);
            world.RunFrames(2);
            Assert.Equal((400, 300), (Screen.Width, Screen.Height));
            Assert.Contains((400, 300), resized);

            var display = window.CurrentDisplay;
            Assert.True(display.Width >= 320 && display.Height >= 240);
            Assert.NotEmpty(window.Resolutions);
            // Every resolution offered must fit the current display, and the display's own size
            // must be among them.
            Assert.All(window.Resolutions, r => Assert.True(r.Width <= display.Width && r.Height <= display.Height));
            Assert.Contains(window.Resolutions, r => r.Width == display.Width && r.Height == display.Height);

            Assert.IsType<RaylibInputSource>(InputState.Of(world).Source);
            Assert.False(InputState.Of(world).AnyKey);
            Assert.Equal(0, window.FrameRateCap); // the tests' window runs uncapped
            window.TargetFps = 30;
            Assert.Equal(30, window.FrameRateCap);
            window.QualityLevel = 99;
            // A level past the end is clamped to the last one instead of being refused.
            Assert.Equal(ClientWindow.QualityLevelCount - 1, window.QualityLevel);
        }
        Assert.False(GraphicsDevice.IsOpen);
        Assert.Equal(0, Screen.Width);
    }
}
