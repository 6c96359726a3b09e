using System.Globalization;
using Zav.Engine.Config;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The switches of the touch layout on a desktop client: the layout itself (also taken when the
/// window opens narrower than a phone's landscape width) and the insets of a notched screen.
/// </summary>
public static class MobileLayoutSettings
{
    public const string MobileLayoutVariable = "ZAV_MOBILE_LAYOUT";
    public const string SafeAreaVariable = "ZAV_SAFE_AREA";
    public const float NarrowWindowWidth = 960;

    public static bool MobileLayoutWanted(UiSystem ui) => Settings.EnvBool(MobileLayoutVariable, false) || ui.ScreenSize.X < NarrowWindowWidth;

    /// <summary>Sets the safe area from "left,bottom,right,top" insets in pixels; a malformed value is logged and leaves the whole screen.</summary>
    public static void ApplySafeArea(UiSystem ui)
    {
        var text = Settings.Env(SafeAreaVariable);
        if (text == null) return;
        if (!TryParseInsets(text, out var left, out var bottom, out var right, out var top))
        {
            Log.Warning($"[HudScene] {SafeAreaVariable} wants four insets \"left,bottom,right,top\" in pixels, not \"{text}\"; the whole screen is used.");
            return;
        }
        var screen = ui.ScreenSize;
        ui.SafeArea = new Rect(left, bottom, Math.Max(0, screen.X - left - right), Math.Max(0, screen.Y - bottom - top));
    }

    public static bool TryParseInsets(string text, out float left, out float bottom, out float right, out float top)
    {
        left = bottom = right = top = 0;
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var values = new float[4];
        for (var i = 0; i < 4; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]) || values[i] < 0) return false;
        (left, bottom, right, top) = (values[0], values[1], values[2], values[3]);
        return true;
    }
}
