using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The captain's own windows on the HUD canvas: the skills window, the profile window, and the portrait with the profile card at the head of the status column.</summary>
public static class CaptainWindowsLayout
{
    public static void Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        UISkillsLayout.Build(canvas, shortcuts);
        UIGeneralSettingsWindowLayout.Build(canvas, shortcuts);
        UICaptainStatusLayout.Build(canvas);
    }
}
