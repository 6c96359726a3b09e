namespace Zav.Engine.Rendering;

/// <summary>What the window is opened with. Anti-aliasing can only be chosen here, at creation.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Zav";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public DisplayMode Mode { get; init; } = DisplayMode.Windowed;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; }
    /// <summary>Frames per second the loop may run at; -1 for no cap.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Multisample count: 0, 2 or 4 (the graphics library offers 4 samples or none, so 2 means 4).</summary>
    public int Msaa { get; init; }
    /// <summary>The renderer's quality level index (see <see cref="ClientWindow.QualityLevelCount"/>).</summary>
    public int QualityLevel { get; init; } = 2;
    /// <summary>
    /// Every frame not asked for by <see cref="ClientWindow.CaptureNextFrame"/> is drawn blind: all
    /// its drawing code runs, but no pixel of the screen changes (window tests, whose software
    /// renderer spends most of its time shading pixels nobody reads). The game never sets it.
    /// </summary>
    public bool DrawOnlyCapturedFrames { get; init; }
    /// <summary>The colour the frame is cleared to before the cameras draw.</summary>
    public Color Background { get; init; } = Color.FromBytes(22, 78, 120);
}
