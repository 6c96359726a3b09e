/*
 * Polls the local player each frame and redraws the bar and its text from his level and
 * experience, so nothing has to notify it of a change. OnEnable must read the label's font size
 * first, because Update uses it as the upper limit for automatic sizing.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's level and experience: "Lv.N: (total/next)" in the language's grouping, with
/// " • " and the hint while the level's quests still hold back the next level.
/// </summary>
public sealed class UIExperienceBar : Behaviour
{
    public const string PendingKey = "ui_xp_level_quests_pending";
    const int PendingFontSize = 12;

    public SceneObject? panel;
    public Slider? slider;
    public TextLabel? statusText;
    int normalFontSize;

    protected override void OnEnable()
    {
        if (statusText == null) return;
        normalFontSize = (int)statusText.FontSize;
        statusText.AutoSize = true;
        statusText.MaxFontSize = normalFontSize;
        statusText.MinFontSize = Math.Min(normalFontSize, 10);
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        panel?.SetActive(player != null);
        // Without both components the slider and text keep their last values.
        if (player?.experience is not { } experience || player.level is not { } level) return;
        slider?.SetValueWithoutNotify(Math.Clamp(experience.Percent, 0, 1));
        // At level 3 of 10 with 500 of 500 experience this is true; at the top level it is false
        // however full the bar is. A zero max never counts as full.
        var pending = level.current < level.max && experience.max > 0 && experience.current >= experience.max;
        if (statusText == null) return;
        // The minimum keeps a label already smaller than 12 from growing when the hint appears.
        statusText.MaxFontSize = pending ? Math.Min(normalFontSize, PendingFontSize) : normalFontSize;
        statusText.Text = Status(level.current, experience.totalExperience, experience.NextLevelTotalExperience, pending);
    }

    public static string Status(int level, long total, long nextTotal, bool pending)
    {
        var culture = LocalizationManager.Culture;
        // A next total of zero or less drops the slash part, leaving "Lv.5: (900)".
        var text = "Lv." + level + ": (" + total.ToString("N0", culture) + (nextTotal > 0 ? "/" + nextTotal.ToString("N0", culture) : "") + ")";
        return pending ? text + " • " + LocalizationManager.Get(PendingKey) : text;
    }
}
