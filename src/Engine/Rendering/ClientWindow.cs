using Raylib_cs;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// The client's native window. Only a client creates it: the headless server never touches the
/// graphics library.
/// </summary>
public sealed class ClientWindow : IDisposable
{
    public static readonly Color SeaColor = new(22, 78, 120, 255);
    bool open;

    public ClientWindow(World world, string title, int width = 1280, int height = 720)
    {
        if (world.IsHeadless) throw new InvalidOperationException("[ClientWindow] a headless world has no window");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("[ClientWindow] the window could not be opened (is there a display?)");
        open = true;
        Log.Info($"[ClientWindow] opened {width}x{height}");
        world.AddPhaseHandler(FramePhase.Draw, Draw);
        World = world;
    }

    public World World { get; }

    public bool CloseRequested => !open || Raylib.WindowShouldClose();

    void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SeaColor);
        Raylib.DrawText($"Frame {World.Clock.FrameCount}", 16, 16, 20, Color.RayWhite);
        Raylib.EndDrawing();
    }

    /// <summary>Saves what the window shows now as a PNG.</summary>
    public void TakeScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        World.RemovePhaseHandler(FramePhase.Draw, Draw);
        Raylib.CloseWindow();
    }
}
