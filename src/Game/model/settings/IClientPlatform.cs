using Zav.Engine.Rendering;

namespace Zav.Game.Model.Settings;

/// <summary>
/// What the client settings read from and apply to the platform: the display, the renderer's
/// quality and frame pacing, the audio volumes, and the looks other client parts own (camera pan
/// speed).
/// </summary>
public interface IClientPlatform
{
    /// <summary>The current screen resolution.</summary>
    Resolution CurrentScreen { get; }
    IReadOnlyList<Resolution> SupportedResolutions { get; }
    void SetResolution(int width, int height, DisplayMode mode, uint refreshNumerator, uint refreshDenominator);
    /// <summary>How the game is shown now: windowed, a full-screen window or exclusive full screen.</summary>
    DisplayMode CurrentMode { get; }
    /// <summary>The game's drawing surface in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    int QualityLevelCount { get; }
    int QualityLevel { get; set; }
    int AntiAliasing { get; set; }
    int VSyncCount { get; set; }
    int TargetFrameRate { get; set; }

    float MasterVolume { get; set; }
    float EffectsVolume { get; set; }
    float CameraPanSpeed { get; }
    /// <summary>Phones start with their own interface and water defaults.</summary>
    ClientOs Os { get; }
}
