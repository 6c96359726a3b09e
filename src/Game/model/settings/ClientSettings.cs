using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Game.Model.Localization;
using WindowMode = Zav.Engine.Rendering.DisplayMode;

namespace Zav.Game.Model.Settings;

/// <summary>
/// The client's settings as one record stored as JSON under "ClientSettingsV1", kept within
/// bounds and applied to the platform; some values are also kept in older single preference keys,
/// which loading takes over and saving writes back. On a headless world nothing is loaded or applied.
/// </summary>
public static partial class ClientSettings
{
    public const string PreferenceKey = "ClientSettingsV1";
    public const string OceanVolumeKey = "OceanVolume";
    public const string InterfaceScaleKey = "InterfaceScale";
    public const string WaterQuality3DKey = "WaterQuality3D";
    public const string CameraPanSpeedKey = "CameraPanSpeedMultiplier";
    public const int FlatWater = 8;

    static readonly int[] frameRates = [30, 60, 90, 120, 144, -1];
    static readonly int[] antiAliasing = [0, 2, 4];
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };
    static readonly WorldLocal<ClientSettingsState> worldState = new(() => new ClientSettingsState());

    static ClientSettingsState State => worldState.Value;

    /// <summary>True on a world without graphics: every visual, audio and interface part checks it first.</summary>
    public static bool IsHeadless => World.Current.IsHeadless;

    /// <summary>The platform the settings read and apply; the client sets its window's when it opens.</summary>
    public static IClientPlatform Platform
    {
        get => State.Platform;
        set => State.Platform = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static Values Current => State.Current ??= Load();

    /// <summary>Raised after each <see cref="Commit"/>.</summary>
    public static event Action? Changed
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    /// <summary>Forgets the record in use and the listeners; first thing at start.</summary>
    public static void Reset()
    {
        State.Current = null;
        State.Changed = null;
    }

    /// <summary>At client start: load, apply the presentation, and apply the display only when settings were stored before.</summary>
    public static void Initialize()
    {
        if (IsHeadless) return;
        SkillEffects.MobileClientLifecycle.Initialize();
        State.Current = Load();
        ApplyPresentation(State.Current);
        if (Prefs.HasKey(PreferenceKey)) ApplyDisplay(State.Current, startup: true);
    }

    /// <summary>The stored record, or one built from the platform's state, with the single keys taken over and the bounds applied.</summary>
    public static Values Load()
    {
        var platform = Platform;
        var values = Prefs.HasKey(PreferenceKey) ? ReadStored() : null;
        values ??= FromPlatform(platform);
        values.effects = platform.EffectsVolume;
        values.ocean = Prefs.GetFloat(OceanVolumeKey, 0.5f);
        values.scale = Prefs.GetFloat(InterfaceScaleKey, 1f);
        values.pan = platform.CameraPanSpeed;
        values.water = SkillEffects.TerrainWaterController.Is3DWaterPreferred ? SkillEffects.NavalWaterAppearance.Selected + 1 : FlatWater;
        values.language = LocalizationManager.CurrentLanguage;
        Sanitize(values);
        return values;
    }

    /// <summary>
    /// The multisampling of the stored record (0 without one, or for a value the window cannot
    /// take): a window chooses it when it is created and never again, so the client reads it first.
    /// </summary>
    public static int StoredAntiAliasing()
    {
        if (!Prefs.HasKey(PreferenceKey)) return 0;
        return ReadStored()?.aa is { } aa && (aa == 2 || aa == 4) ? aa : 0;
    }

    static Values? ReadStored()
    {
        var stored = Prefs.GetString(PreferenceKey);
        try
        {
            return FromJson(stored);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"[ClientSettings] the stored {PreferenceKey} is unreadable and is rebuilt from the platform: {e.Message}");
            return null;
        }
    }

    static Values FromPlatform(IClientPlatform platform)
    {
        var screen = platform.CurrentScreen;
        return new Values
        {
            width = System.Math.Max(800, screen.Width),
            height = System.Math.Max(600, screen.Height),
            quality = platform.QualityLevel,
            aa = platform.AntiAliasing,
            vsync = platform.VSyncCount > 0,
        };
    }

    /// <summary>Brings every value into its bounds, in place.</summary>
    public static void Sanitize(Values v)
    {
        v.mode = System.Math.Clamp(v.mode, 0, 2);
        v.width = System.Math.Clamp(v.width, 800, 16384);
        v.height = System.Math.Clamp(v.height, 600, 16384);
        v.refreshDenominator = System.Math.Max(1u, v.refreshDenominator);
        v.quality = System.Math.Clamp(v.quality, 0, System.Math.Max(0, Platform.QualityLevelCount - 1));
        if (!frameRates.Contains(v.fps)) v.fps = 60;
        if (!antiAliasing.Contains(v.aa)) v.aa = 0;
        v.water = System.Math.Clamp(v.water, 0, FlatWater);
        v.master = Unit(v.master, 1);
        v.ocean = Unit(v.ocean, 0.5f);
        v.effects = Unit(v.effects, 1);
        v.ui = Unit(v.ui, 1);
        v.music = Unit(v.music, 1);
        v.scale = float.IsFinite(v.scale) ? System.Math.Clamp(v.scale, 0.7f, 1.2f) : 1;
        v.pan = float.IsFinite(v.pan) ? System.Math.Clamp(v.pan, 0.25f, 3f) : 1;
        v.language = LanguageCatalog.Normalize(v.language);
    }

    public static float Unit(float v, float fallback) => float.IsFinite(v) ? System.Math.Clamp(v, 0, 1) : fallback;

    /// <summary>The settings window's save: bounds, a copy in use, the stored record and single keys, the presentation, then the listeners.</summary>
    public static void Commit(Values value)
    {
        Sanitize(value);
        var current = value.Copy();
        State.Current = current;
        Prefs.SetString(PreferenceKey, ToJson(current));
        Prefs.SetFloat(OceanVolumeKey, current.ocean);
        Prefs.SetFloat(InterfaceScaleKey, current.scale);
        Prefs.SetFloat(CameraPanSpeedKey, current.pan);
        Platform.EffectsVolume = current.effects;
        ApplyPresentation(current);
        Prefs.Save();
        State.Changed?.Invoke();
    }

    public static void ApplyPresentation(Values v)
    {
        if (IsHeadless) return;
        Platform.QualityLevel = v.quality;
        Platform.AntiAliasing = v.aa;
        ApplyFramePacing();
        Platform.MasterVolume = v.master;
    }

    public static void ApplyFramePacing()
    {
        if (IsHeadless) return;
        Platform.VSyncCount = Current.vsync ? 1 : 0;
        Platform.TargetFrameRate = Current.fps;
    }

    /// <summary>
    /// Sets the resolution and display mode. An exclusive resolution the screen does not offer
    /// falls back to the screen's own (and, at start-up, to a full-screen window).
    /// </summary>
    public static void ApplyDisplay(Values v, bool startup)
    {
        if (IsHeadless) return;
        var screen = Platform.CurrentScreen;
        var width = v.width;
        var height = v.height;
        var numerator = v.refreshNumerator;
        var denominator = System.Math.Max(1u, v.refreshDenominator);
        switch (v.mode)
        {
            case 0:
                width = System.Math.Min(width, screen.Width);
                height = System.Math.Min(height, screen.Height);
                numerator = 0;
                break;
            case 1:
                (width, height, numerator) = (screen.Width, screen.Height, 0u);
                break;
            default:
                if (!Platform.SupportedResolutions.Any(r => Offers(r, width, height, numerator, denominator)))
                {
                    (width, height, numerator) = (screen.Width, screen.Height, 0u);
                    if (startup) v.mode = 1;
                }
                break;
        }
        Platform.SetResolution(width, height, DisplayMode(v.mode), numerator, denominator);
    }

    static bool Offers(Zav.Engine.Rendering.Resolution r, int width, int height, uint numerator, uint denominator) =>
        r.Width == width && r.Height == height && (numerator == 0 || System.Math.Abs(r.RefreshRate - (double)numerator / denominator) <= 0.01);

    /// <summary>0 windowed; 2 exclusive full screen on Windows, a full-screen window elsewhere; anything else a full-screen window.</summary>
    public static WindowMode DisplayMode(int mode) => mode switch
    {
        0 => WindowMode.Windowed,
        2 when ExclusiveSupported => WindowMode.ExclusiveFullscreen,
        _ => WindowMode.BorderlessFullscreen,
    };

    public static bool ExclusiveSupported => OperatingSystem.IsWindows();

    internal static string ToJson(Values values) => JsonSerializer.Serialize(values, json);
    internal static Values? FromJson(string text) => JsonSerializer.Deserialize<Values>(text, json);
}
