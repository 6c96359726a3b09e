/*
 * Fills the premium page by polling: while a local captain exists and the panel is visible, each
 * Update matches the slots under content to the captain's bonusItems and has Show write them again
 * from PlayerPremiumBonuses. The class keeps no state of its own between frames, so a new language
 * or a bonus that runs out appears on the next frame without an event. Without a captain the panel
 * is closed, and a later captain does not reopen it; that takes OpenPanel or TogglePanel.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The premium page of the character window: one row per timed bonus the game offers, with whether
/// the captain has it running and how long it still lasts. Times are counted on the device's UTC
/// clock against the synchronised end times, every frame while the page is shown.
/// </summary>
public sealed class UICharacterPremiumBonuses : Behaviour
{
    public const string HeaderKey = "ui_charinfo_characterpremiumbonusestext";
    public const string ActiveColor = "#1A9C69";
    public const string PassiveColor = "#9B958C";
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public SceneObject? panel;
    public TextLabel? textHeader;
    public RectTransform? content;
    public SceneObject? slotPrefab;

    public void TogglePanel() => panel?.SetActive(!panel.ActiveSelf);
    public void OpenPanel() => panel?.SetActive(true);
    public void ClosePanel() => panel?.SetActive(false);

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null)
        {
            ClosePanel();
            return;
        }
        if (panel is not { ActiveInHierarchy: true }) return;
        if (textHeader != null) textHeader.Text = LocalizationManager.Get(HeaderKey);
        if (player.premiumBonuses is not { } bonuses || content == null || slotPrefab == null) return;
        UIUtils.BalancePrefabs(slotPrefab, bonuses.bonusItems.Count, content);
        // Slot i shows bonus i; the ChildCount bound keeps GetChild in range should content hold
        // fewer slots than there are bonuses.
        for (var i = 0; i < bonuses.bonusItems.Count && i < content.ChildCount; i++)
        {
            var slot = content.GetChild(i).SceneObject.GetComponent<UICharacterPremiumBonusSlot>();
            if (slot != null && bonuses.bonusItems[i] is { } item) Show(slot, item, bonuses);
        }
    }

    static void Show(UICharacterPremiumBonusSlot slot, ScriptableBonusItem item, PlayerPremiumBonuses bonuses)
    {
        var active = bonuses.HasBonus(item.bonusType);
        if (slot.image != null)
        {
            var picture = ItemIcons.Of(item);
            slot.image.Sprite = picture;
            // A running bonus without a picture gets alpha 0, so no blank white square is drawn;
            // one that is not running is tinted grey with or without a picture.
            slot.image.Color = !active ? Grey : picture != null ? Color.White : new Color(1, 1, 1, 0);
        }
        var type = item.bonusType.ToLowerInvariant();
        if (slot.nameText != null) slot.nameText.Text = KeyOr("bonus_name_" + type, item.bonusDisplayName);
        if (slot.descriptionText != null) slot.descriptionText.Text = KeyOr("bonus_desc_" + type, item.bonusDescription);
        if (slot.statusText != null) slot.statusText.Text = StatusText(active);
        if (slot.timeText != null)
            slot.timeText.Text = active ? TimeLeft(bonuses.GetBonusRemainingSeconds(item.bonusType)) : LocalizationManager.TranslateVisibleText("-");
    }

    static string KeyOr(string key, string fallback) => LocalizationManager.TryGet(key, out var text) ? text : fallback;

    public static string StatusText(bool active) => active
        ? "<color=" + ActiveColor + ">" + LocalizationManager.Get("ui_status_active") + "</color>"
        : "<color=" + PassiveColor + ">" + LocalizationManager.Get("ui_status_passive") + "</color>";

    /// <summary>Days, hours and minutes from a whole day on; hours, minutes and seconds below it.</summary>
    public static string TimeLeft(long seconds)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // Each format drops what it has no place for: 90061 seconds give 1 day, 1 hour, 1 minute
        // and lose the last second, while 86399 give 23, 59, 59.
        return left.Days >= 1
            ? LocalizationManager.Get("time_format_dhm", left.Days, left.Hours, left.Minutes)
            : LocalizationManager.Get("time_format_hms", left.Hours, left.Minutes, left.Seconds);
    }
}
