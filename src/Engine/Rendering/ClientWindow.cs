using Raylib_cs;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// The client's native window (one per process). Only a client world opens it: the headless
/// server never touches the graphics library. It draws its world in the Draw phase, after the late
/// updates: the cameras, the world-space overlay and the UI (see <see cref="RenderPipeline"/>).
/// Frame pacing belongs to the frame loop: pass <see cref="FrameRateCap"/> as its rate.
/// </summary>
public sealed class ClientWindow : IDisposable
{
    /// <summary>Quality levels the renderer has (0 lowest); the settings clamp their level to it.</summary>
    public const int QualityLevelCount = 6;

    static readonly (int w, int h)[] commonSizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1280, 1024), (1366, 768), (1440, 900), (1600, 900),
        (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    ];

    readonly List<(ScreenCapture capture, string? path)> pendingCaptures = new();
    bool open;
    bool focused = true;
    bool minimized;
    int targetFps;
    bool vsync;
    int quality;

    public ClientWindow(World world, WindowOptions? options = null)
    {
        if (world.IsHeadless) throw new InvalidOperationException("[ClientWindow] a headless world has no window");
        if (GraphicsDevice.IsOpen) throw new InvalidOperationException("[ClientWindow] a window is already open in this process");
        options ??= new WindowOptions();
        World = world;
        Options = options;
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        if (options.Msaa > 0) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenNativeWindow(options);
        open = true;
        GraphicsDevice.MarkOpen();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        vsync = options.VSync;
        targetFps = options.TargetFps;
        quality = System.Math.Clamp(options.QualityLevel, 0, QualityLevelCount - 1);
        Background = options.Background;
        if (options.Mode != DisplayMode.Windowed) SetMode(options.Mode, options.Width, options.Height);
        UpdateScreen();
        Log.Info($"[ClientWindow] opened {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({options.Mode}, msaa {options.Msaa}, vsync {vsync})");
        world.AddPhaseHandler(FramePhase.Draw, Draw);
        var input = InputState.Of(world);
        input.Source ??= new RaylibInputSource();
    }

    public World World { get; }
    public WindowOptions Options { get; }
    public Color Background { get; set; }

    public bool CloseRequested => !open || Raylib.WindowShouldClose();

    /// <summary>
    /// Polls the window's devices while the loop waits for the next frame: a button pressed and
    /// let go again between two frames is seen down at one of these polls and counts.
    /// </summary>
    public void PollInputBetweenFrames()
    {
        if (!open || InputState.Of(World).Source is not RaylibInputSource source) return;
        source.Gather();
        Raylib.PollInputEvents();
    }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => focused;
    public DisplayMode Mode { get; private set; } = DisplayMode.Windowed;

    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Raised when the window is minimised (true: the game is paused) or restored (false).</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>Raised after the drawing surface changed size.</summary>
    public event Action<int, int>? Resized;

    public string Title
    {
        set { if (open) Raylib.SetWindowTitle(value); }
    }

    /// <summary>The frame rate the loop should hold: 0 (no pacing) with vsync or without a cap.</summary>
    public int FrameRateCap => vsync || targetFps <= 0 ? 0 : targetFps;

    public int TargetFps
    {
        get => targetFps;
        set => targetFps = value;
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public int QualityLevel
    {
        get => quality;
        set => quality = System.Math.Clamp(value, 0, QualityLevelCount - 1);
    }

    /// <summary>Whether multisampling was asked for at creation (it cannot change while open).</summary>
    public bool Antialiased => Options.Msaa > 0;

    /// <summary>The current display's size and refresh rate.</summary>
    public Resolution CurrentDisplay
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorRefreshRate(monitor), 1);
        }
    }

    /// <summary>Whether an exclusive full screen is offered (it is, through the desktop's own mode).</summary>
    public bool ExclusiveSupported => true;

    /// <summary>
    /// The sizes the display offers: the usual sizes that fit it and its own size, each at its
    /// current refresh rate (the graphics library reports only the current mode).
    /// </summary>
    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            var display = CurrentDisplay;
            var list = commonSizes.Where(s => s.w <= display.Width && s.h <= display.Height)
                .Select(s => new Resolution(s.w, s.h, display.RefreshNumerator, 1)).ToList();
            if (!list.Any(r => r.Width == display.Width && r.Height == display.Height)) list.Add(display);
            return list;
        }
    }

    public void SetSize(int width, int height)
    {
        if (!open || width <= 0 || height <= 0) return;
        Raylib.SetWindowSize(width, height);
        UpdateScreen();
    }

    /// <summary>Switches between windowed, borderless and exclusive full screen.</summary>
    public void SetMode(DisplayMode mode, int width, int height)
    {
        if (!open) return;
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case DisplayMode.BorderlessFullscreen:
                Raylib.ToggleBorderlessWindowed();
                break;
            case DisplayMode.ExclusiveFullscreen:
                Raylib.SetWindowSize(width, height);
                Raylib.ToggleFullscreen();
                break;
            default:
                Raylib.SetWindowSize(width, height);
                break;
        }
        Mode = mode;
        UpdateScreen();
    }

    /// <summary>Captures the next drawn frame (after the UI, before it is shown), saving it as a PNG when a path is given.</summary>
    public ScreenCapture CaptureNextFrame(string? pngPath = null)
    {
        var capture = new ScreenCapture();
        pendingCaptures.Add((capture, pngPath));
        return capture;
    }

    void Draw()
    {
        PollWindowEvents();
        Raylib.BeginDrawing();
        if (Options.DrawOnlyCapturedFrames && pendingCaptures.Count == 0) BlindFrame.Begin();
        Raylib.ClearBackground(Draw2D.ToRl(Background));
        RenderPipeline.Of(World).Render(World);
        foreach (var (capture, path) in pendingCaptures) capture.Fill(path);
        pendingCaptures.Clear();
        Raylib.EndDrawing();
        BlindFrame.End();
    }

    void PollWindowEvents()
    {
        if (Raylib.IsWindowResized()) UpdateScreen();
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; Raise(FocusChanged, nowFocused); }
        var nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized) { minimized = nowMinimized; Raise(PauseChanged, nowMinimized); }
    }

    void UpdateScreen()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var changed = width != Screen.Width || height != Screen.Height;
        Screen.SetSize(width, height);
        Screen.Dpi = MeasureDpi();
        if (changed) Raise(Resized, width, height);
    }

    static float MeasureDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
    }

    static void Raise(Action<bool>? handler, bool value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Log.Exception(e, "[ClientWindow] window event handler:"); }
    }

    static void Raise(Action<int, int>? handler, int a, int b)
    {
        try { handler?.Invoke(a, b); }
        catch (Exception e) { Log.Exception(e, "[ClientWindow] resize handler:"); }
    }

    // A display server under heavy load now and then refuses a window it grants a moment later, so
    // opening is tried a few times before the client gives up.
    static void OpenNativeWindow(WindowOptions options)
    {
        for (var attempt = 1; ; attempt++)
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady()) return;
            if (attempt == OpenAttempts) throw new InvalidOperationException("[ClientWindow] the window could not be opened (is there a display?)");
            Log.Warning($"[ClientWindow] the display refused the window (attempt {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(500);
        }
    }

    const int OpenAttempts = 3;

    public void Dispose()
    {
        if (!open) return;
        open = false;
        World.RemovePhaseHandler(FramePhase.Draw, Draw);
        GraphicsDevice.MarkClosed();
        Raylib.CloseWindow();
        Screen.SetSize(0, 0);
    }
}
