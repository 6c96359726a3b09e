using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Tests.Support;

/// <summary>Opens the window of a window test on the virtual display.</summary>
public static class TestWindows
{
    const int Attempts = 3;
    static readonly TimeSpan BetweenAttempts = TimeSpan.FromMilliseconds(500);

    public static ClientWindow Open(World world, string title, int width = 1280, int height = 720) =>
        Open(world, new WindowOptions { Title = title, Width = width, Height = height, Resizable = false, TargetFps = -1 });

    /// <summary>
    /// A test window draws only the frames it captures for real: the others run all their drawing
    /// code blind (see <see cref="WindowOptions.DrawOnlyCapturedFrames"/>), since shading pixels
    /// nobody reads is most of a window test's processor time on the software renderer.
    /// </summary>
    public static ClientWindow Open(World world, WindowOptions options)
    {
        options = options with { DrawOnlyCapturedFrames = true };
        for (var attempt = 1; ; attempt++)
        {
            try { return new ClientWindow(world, options); }
            // The shared virtual display now and then refuses a window while another test
            // process opens and closes its own; a try a moment later gets it.
            catch (InvalidOperationException) when (attempt < Attempts) { Thread.Sleep(BetweenAttempts); }
        }
    }
}
