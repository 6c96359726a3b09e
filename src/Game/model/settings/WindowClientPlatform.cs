using Zav.Engine.Audio;
using Zav.Engine.Rendering;

namespace Zav.Game.Model.Settings;

/// <summary>
/// The client window as the settings' platform: display, quality and frame pacing go to the
/// window, the master volume to the sound device, the effects volume to the effects audio
/// ("EffectsVolume"); the camera's pan is its stored "CameraPanSpeedMultiplier". The water look is
/// remembered until the water takes it over.
/// </summary>
public sealed class WindowClientPlatform(ClientWindow window) : MemoryClientPlatform
{
    public override Resolution CurrentScreen => window.CurrentDisplay;
    public override IReadOnlyList<Resolution> SupportedResolutions => window.Resolutions;

    public override void SetResolution(int width, int height, DisplayMode mode, uint refreshNumerator, uint refreshDenominator)
    {
        base.SetResolution(width, height, mode, refreshNumerator, refreshDenominator);
        window.SetMode(mode, width, height);
    }

    public override DisplayMode CurrentMode => window.Mode;
    public override (int Width, int Height) WindowSize => (window.Width, window.Height);
    public override int QualityLevelCount => ClientWindow.QualityLevelCount;
    public override int QualityLevel { get => window.QualityLevel; set => window.QualityLevel = value; }
    // Multisampling is fixed when the window opens.
    public override int AntiAliasing { get => window.Antialiased ? 4 : 0; set { } }
    public override int VSyncCount { get => window.VSync ? 1 : 0; set => window.VSync = value > 0; }
    public override int TargetFrameRate { get => window.TargetFps; set => window.TargetFps = value; }
    public override float MasterVolume { get => AudioDevice.MasterVolume; set => AudioDevice.MasterVolume = value; }
    public override float EffectsVolume { get => SkillEffects.EffectsAudio.Volume; set => SkillEffects.EffectsAudio.SetVolume(value); }
    public override float CameraPanSpeed => SkillEffects.KameraHareketi.PanSpeedMultiplier;
}
