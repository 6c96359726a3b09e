using Zav.Engine.Prefs;
using Zav.Game.Model.Settings;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A phone's start-up defaults: a smaller interface and, on Android, flat water. They are written
/// at the first start only, so a choice the player made later survives every launch.
/// </summary>
public static class MobileClientLifecycle
{
    public const float StartupInterfaceScale = 0.8f;

    /// <summary>Runs before the settings record loads; nothing on a headless program.</summary>
    public static void Initialize()
    {
        if (ClientSettings.IsHeadless) return;
        ApplyStartupPreferences(ClientSettings.Platform);
    }

    /// <summary>False off phones; on a phone writes each default whose key is absent, saves, and answers true.</summary>
    public static bool ApplyStartupPreferences(IClientPlatform platform)
    {
        if (platform.Os is not (ClientOs.Android or ClientOs.Ios)) return false;
        if (!Prefs.HasKey(ClientSettings.InterfaceScaleKey)) Prefs.SetFloat(ClientSettings.InterfaceScaleKey, StartupInterfaceScale);
        if (platform.Os == ClientOs.Android && !Prefs.HasKey(ClientSettings.WaterQuality3DKey)) Prefs.SetInt(ClientSettings.WaterQuality3DKey, 0);
        Prefs.Save();
        return true;
    }
}
