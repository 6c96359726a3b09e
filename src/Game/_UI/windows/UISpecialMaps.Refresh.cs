using System.Numerics;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

// What the window and the strip show of the run state, frame by frame.
public sealed partial class UISpecialMaps
{
    static string L(string key, params object[] args) => LocalizationManager.Get(key, args);

    /// <summary>The share of the fragments gathered (a saved run counts as complete); a requirement of 0 or 1 divides by 1.</summary>
    public static float Progress(PlayerSpecialMaps maps, SpecialMapDefinition map) =>
        maps.HasSavedRun ? 1 : Math.Clamp(maps.FragmentCount / (float)Math.Max(1, map.requiredFragments), 0, 1);

    /// <summary>The window's status line: the first state that holds, in the order the run goes through them.</summary>
    public static string StatusText(PlayerSpecialMaps maps, SpecialMapDefinition map)
    {
        if (!maps.ProgressStateValid) return L("ui_special_invalid");
        if (maps.entryEndsAt > 0) return L("ui_special_teleport", Remaining(maps));
        if (maps.preparing) return L("ui_special_loading");
        if (maps.inRun) return L("ui_special_wave", maps.currentWave, maps.aliveNpcCount);
        if (maps.pendingReward) return LocalizationManager.TranslateVisibleText(maps.status);
        if (maps.HasSavedRun) return L("ui_special_resume", maps.resumeWave);
        if (maps.deaths > 2 || maps.FragmentCount < map.requiredFragments) return LocalizationManager.TranslateVisibleText(maps.status);
        return L("ui_special_ready");
    }

    public static string EnterText(PlayerSpecialMaps maps)
    {
        if (maps.entryEndsAt > 0) return L("ui_seconds_short", Remaining(maps));
        if (maps.inRun) return L("ui_special_inside");
        return L(maps.HasSavedRun ? "ui_special_continue" : "ui_special_enter");
    }

    public static bool StripShown(PlayerSpecialMaps maps) => maps.inRun || maps.entryEndsAt > 0 || maps.preparing || maps.pendingReward;

    public static string StripText(PlayerSpecialMaps maps, SpecialMapDefinition map)
    {
        if (maps.entryEndsAt > 0) return L("ui_special_teleport_hud", map.displayName, Remaining(maps));
        if (maps.preparing) return L("ui_special_loading");
        if (!maps.pendingReward && maps.currentWave != 0)
            return L("ui_special_wave_hud", map.displayName, maps.currentWave, maps.aliveNpcCount, maps.RemainingLives);
        return LocalizationManager.TranslateVisibleText(maps.status);
    }

    void FillWindow(PlayerSpecialMaps maps, SpecialMapDefinition map)
    {
        if (title != null) title.Text = map.displayName;
        if (description != null) description.Text = L("ui_special_description", map.requiredFragments);
        if (mapImage != null) mapImage.Sprite = ItemIcons.OfPicture(map.image);
        if (fragmentImage != null) fragmentImage.Sprite = ItemIcons.Of(map.fragment);
        if (fragmentText != null)
            fragmentText.Text = maps.HasSavedRun ? L("ui_special_resume_progress", maps.resumeWave, maps.RemainingLives)
                : L("ui_special_fragments", maps.FragmentCount, map.requiredFragments);
        if (progress != null) progress.Transform.LocalScale = new Vector3(Progress(maps, map), 1, 1);
        if (statusText != null) statusText.Text = StatusText(maps, map);
        var canEnter = maps.CanEnter;
        if (enterButton != null) enterButton.Interactable = canEnter;
        if (enterLabel == null) return;
        enterLabel.Color = canEnter ? EnabledLabelColor : DisabledLabelColor;
        enterLabel.Text = EnterText(maps);
    }

    void FillStrip(PlayerSpecialMaps maps, SpecialMapDefinition map)
    {
        var shown = StripShown(maps);
        waveHud?.SetActive(shown);
        if (!shown) return;
        if (waveText != null) waveText.Text = StripText(maps, map);
        if (leaveButton != null) leaveButton.Interactable = !maps.pendingReward && !LeaveArmed;
        if (leaveLabel == null) return;
        leaveLabel.Text = LeaveArmed ? L("ui_special_leaving", LeaveCountdown(leaveAt, GameTime.UnscaledTime))
            : L(maps.inRun ? "ui_special_leave" : "ui_special_cancel");
    }

    /// <summary>
    /// The whole seconds the armed leave countdown shows, from 3 down to 1: the sum of the clock and
    /// the three seconds, taken back, can land a hair above 3 and would read 4.
    /// </summary>
    public static int LeaveCountdown(double leaveAt, double now) =>
        (int)Math.Clamp(Math.Ceiling(leaveAt - now - 1e-9), 1, LeaveSeconds);
}
