using Zav.Engine.Rendering;

namespace Zav.Game.Model.Settings;

/// <summary>
/// A platform that only remembers what it was told: the state of a client without a window (tests,
/// tools) and the parts of the platform that are not built yet.
/// </summary>
public class MemoryClientPlatform : IClientPlatform
{
    public virtual Resolution CurrentScreen { get; set; } = new(1920, 1080, 60, 1);
    public virtual IReadOnlyList<Resolution> SupportedResolutions { get; set; } = [new(1920, 1080, 60, 1)];
    public (int Width, int Height, DisplayMode Mode, uint Numerator, uint Denominator)? LastResolutionSet { get; private set; }

    public virtual void SetResolution(int width, int height, DisplayMode mode, uint refreshNumerator, uint refreshDenominator)
    {
        LastResolutionSet = (width, height, mode, refreshNumerator, refreshDenominator);
        (CurrentMode, windowSize) = (mode, (width, height));
    }

    (int Width, int Height)? windowSize;

    public virtual DisplayMode CurrentMode { get; set; } = DisplayMode.BorderlessFullscreen;
    /// <summary>The last size set, else the screen's own.</summary>
    public virtual (int Width, int Height) WindowSize
    {
        get => windowSize ?? (CurrentScreen.Width, CurrentScreen.Height);
        set => windowSize = value;
    }

    public virtual int QualityLevelCount { get; set; } = 6;
    public virtual int QualityLevel { get; set; } = 2;
    public virtual int AntiAliasing { get; set; }
    public virtual int VSyncCount { get; set; }
    public virtual int TargetFrameRate { get; set; } = -1;
    public virtual float MasterVolume { get; set; } = 1;
    public virtual float EffectsVolume { get; set; } = 1;
    public virtual float CameraPanSpeed { get; set; } = 1;
    public virtual ClientOs Os { get; set; } = ClientOs.Desktop;
}
