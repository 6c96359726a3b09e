/*
 * Lays out the quest journal and hands its parts to a UIQuests component, which this code creates
 * but does not drive. Build is the entry point: it makes the window, attaches the component to the
 * canvas, then lets the helpers fill the component's fields one region at a time. Places are
 * counted from the parent's top left corner, so y values below it are negative. Several parts of
 * the detail pane get only a starting size here, because their final place depends on the text
 * they hold. Captions come from localization keys rather than fixed text.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the quest journal in code in the middle of the HUD: the tab row, the filter row, the
/// promotion summary with its bar, the list of quest rows on the left and the detail pane with its
/// action button on the right. The window is laid out at one size and scaled to fit the screen. The
/// bar's quests button and the J key open it; a dedicated server builds none of it.
/// </summary>
public static class UIQuestsLayout
{
    public const float Width = 1424;
    public const float Height = 860;
    /// <summary>
    /// The list spans x 12 to 460, which leaves a gap of 12 before the detail pane at 472; a change
    /// to one of the two numbers needs the other.
    /// </summary>
    const float ListWidth = 448;
    const float DetailX = 472;
    const float DetailTop = 140;
    /// <summary>
    /// Derived from the window size: 1424 - 472 - 12 = 940 wide and 860 - 140 - 12 = 708 high, so a
    /// margin of 12 stays at the right and at the bottom.
    /// </summary>
    const float DetailWidth = Width - DetailX - 12;
    const float DetailHeight = Height - DetailTop - 12;
    static readonly string[] FilterKeys = ["qj_filter_all", "qj_filter_active", "qj_filter_available", "qj_filter_ready"];
    static readonly Color BoxColor = new(0, 0, 0, 0.28f);
    static readonly Color InnerColor = new(0.06f, 0.09f, 0.1f, 0.97f);

    /// <summary>
    /// Returns null on a headless program, so callers must cope with having no journal.
    /// </summary>
    public static UIQuests? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return null;
        var panel = UIWindowBuilder.Window(canvas, "QuestJournalWindow", "qj_title", 0, 0, Width, Height);
        // Replaces the place given to the window builder: anchors and pivot sit at the centre, and
        // the window stands 20 units above the middle of its parent.
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(Width, Height));
        panel.SceneObject.AddComponent<UIScaleToFit>();
        // The component sits on the canvas and not on the panel, so switching the panel off does
        // not switch the journal off with it.
        var journal = canvas.SceneObject.AddComponent<UIQuests>();
        journal.panel = panel.SceneObject;
        journal.journalTabs = Tabs(panel);
        journal.journalFilters = Filters(panel);
        BuildList(panel, journal);
        BuildDetail(panel, journal);
        // The shortcuts get the same object as journal.panel, so both act on one window.
        shortcuts.questsPanel = panel.SceneObject;
        return journal;
    }

    static Button[] Tabs(RectTransform panel)
    {
        // Three tabs of 461 take 1383 of the row's 1400 units.
        var row = NavalUiWidgets.Rect(panel, "Tabs", 12, -(UIWindowBuilder.TitleHeight + 8), Width - 24, 44);
        return Enumerable.Range(0, 3).Select(i => TabButton(row, "Tab" + i, 0, 0, 461, 44, 20)).ToArray();
    }

    static Button[] Filters(RectTransform panel) =>
        Enumerable.Range(0, FilterKeys.Length).Select(i =>
        {
            // A step of 112 with a width of 106 leaves gaps of 6: the filters start at 12, 124,
            // 236 and 348, and the last ends at 454, inside the list's right edge at 460.
            var filter = TabButton(panel, "Filter" + i, 12 + i * 112, -92, 106, 36, 16);
            var label = filter.GetComponentInChildren<LocalizedText>(includeInactive: true)!;
            label.key = FilterKeys[i];
            // TabButton adds the LocalizedText without a key, so the caption has to be refreshed
            // once the key is set.
            label.UpdateText();
            return filter;
        }).ToArray();

    /// <summary>A tab look: its label follows a key (set by the caller), and the line under it marks the selected one.</summary>
    public static Button TabButton(RectTransform parent, string name, float x, float y, float width, float height, float fontSize)
    {
        var button = NavalUiWidgets.Button(parent, name, "", x, y, width, height, primary: false);
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = fontSize;
        label.SceneObject.AddComponent<LocalizedText>();
        // Three units thick and ending one above the button's lower edge: with a height of 44 it
        // covers 40 to 43.
        var underline = NavalUiWidgets.Solid((RectTransform)button.Transform, "Underline", 2, -(height - 4), width - 4, 3, Color.White);
        var tab = button.SceneObject.AddComponent<UIMenuButton>();
        tab.activeUnderline = underline;
        tab.tabLabel = label;
        tab.unselectedColor = new Color(0.75f, 0.75f, 0.75f, 1);
        tab.selectedColor = Color.White;
        return button;
    }

    static void BuildList(RectTransform panel, UIQuests journal)
    {
        // The left column is stacked by hand: summary 134 to 174, bar 178 to 188, list 196 to 848.
        // Making one taller means moving those below it and changing the 208 taken off the list's
        // height.
        journal.journalSummary = UIWindowBuilder.Text(panel, "JournalSummary", 12, -134, ListWidth, 40, 17);
        journal.journalSummary.WordWrap = true;
        journal.promotionProgress = HudCombatLayout.Bar(panel, "PromotionProgress", 12, -178, ListWidth, 10, NavalUiWidgets.GoldColor).slider;
        var list = UIWindowBuilder.List(panel, "QuestList", 12, -196, ListWidth, Height - 208, null, 6);
        journal.content = list.Content;
        journal.normalQuestsPanel = list.SceneObject;
        // Rows are made from this template, which is kept in its own holder and outside the list's
        // content.
        journal.slotPrefab = UIQuestSlotNew.Create(UIWindowBuilder.TemplateHolder(panel));
    }

    static void BuildDetail(RectTransform panel, UIQuests journal)
    {
        // The border is two units larger than the pane on each side, and the dark back placed
        // inside it leaves just that rim visible. Keeping it in the journal lets the rim be
        // recoloured alone.
        journal.detailBorder = NavalUiWidgets.Solid(panel, "DetailBorder", DetailX - 2, -(DetailTop - 2), DetailWidth + 4, DetailHeight + 4, Color.White);
        NavalUiWidgets.Solid(journal.detailBorder.RectTransform, "DetailBack", 2, -2, DetailWidth, DetailHeight, InnerColor);
        var pane = NavalUiWidgets.Rect(panel, "JournalPane", DetailX, -DetailTop, DetailWidth, DetailHeight);
        journal.journalTitle = Label(pane, "JournalTitle", 30);
        journal.journalTitle.FontStyle = Engine.Text.FontStyle.Bold;
        journal.journalStatus = Label(pane, "JournalStatus", 22);
        // Created with no size, so the box covers nothing until it is given a rectangle; the
        // reward box below starts the same way.
        var box = NavalUiWidgets.Solid(pane, "RequirementBox", 0, 0, 0, 0, BoxColor).RectTransform;
        journal.journalRequirements = Label(box, "JournalRequirements", 24);
        Heading(pane, "JournalTasksHeader", "qj_tasks");
        journal.journalTasks = Label(pane, "JournalTasks", 24);
        var rewards = NavalUiWidgets.Solid(pane, "RewardBox", 0, 0, 0, 0, BoxColor).RectTransform;
        Heading(rewards, "TextTitle", "qj_rewards");
        journal.questRewardsText = Label(rewards, "QuestRewardsText", 20);
        // Reward text is shown literally, so tags in it are not read as markup.
        journal.questRewardsText.RichText = false;
        // Centred across the pane, with its lower edge 12 units above the pane's bottom whatever
        // ActionHeight is.
        journal.acceptButton = NavalUiWidgets.Button(pane, "AcceptButton", "", (DetailWidth - UIQuests.ActionWidth) / 2,
            -(DetailHeight - UIQuests.ActionHeight - 12), UIQuests.ActionWidth, UIQuests.ActionHeight, primary: true);
        journal.acceptButton.GetComponentInChildren<TextLabel>(includeInactive: true)!.FontSize = 24;
    }

    static TextLabel Label(RectTransform parent, string name, float size)
    {
        // The size of 100 by 30 is only a starting value.
        var label = NavalUiWidgets.Label(parent, name, "", 0, 0, 100, 30, size);
        label.Alignment = TextAnchor.UpperLeft;
        return label;
    }

    static void Heading(RectTransform parent, string name, string key)
    {
        var heading = NavalUiWidgets.Label(parent, name, LocalizationManager.Get(key), 0, 0, 100, 28, 22);
        heading.FontStyle = Engine.Text.FontStyle.Bold;
        heading.Color = NavalUiWidgets.GoldColor;
        // The text is already right for the current language; the key is stored so the component
        // can look it up again.
        heading.SceneObject.AddComponent<LocalizedText>().key = key;
    }
}
