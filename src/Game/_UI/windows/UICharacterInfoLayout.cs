using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the character window in code in the middle of the HUD: the header with its page buttons
/// and the log's refresh button, and the statistics, log, profile and premium pages. The bar's
/// character button and T open it; a dedicated server builds none of it.
/// </summary>
public static class UICharacterInfoLayout
{
    public const string TitleKey = "ui_charinfo_title";
    public const float Width = 816;
    public const float Height = 600;
    // Below the refresh button, which docks in the top-right corner and reaches 44 down.
    const float HeaderTop = UIWindowBuilder.TitleHeight + 16;
    const float HeaderMargin = 10;
    const float TabGap = 8;
    const float PageTop = HeaderTop + UIInfoHeaderTabs.RowHeight + 8;
    const float PageWidth = Width - 24;
    const float PageHeight = Height - PageTop - 12;
    const float RowHeight = 34;
    const float ProfileWidth = 150;
    static readonly Color RowColor = new(0.05f, 0.08f, 0.1f, 0.7f);
    static readonly string[] StatKeys =
    [
        "ui_charinfo_damage", "ui_charinfo_defense", "ui_charinfo_health", "ui_charinfo_mana", "ui_charinfo_critical",
        "ui_charinfo_block", "ui_charinfo_speed", "ui_charinfo_level", "ui_charinfo_experience", "ui_charinfo_experience_max",
    ];
    static readonly string[] ProfileKeys = ["ui_charinfo_sunk_players", "ui_charinfo_sunk_npcs", "ui_charinfo_monster_kills", "ui_charinfo_medals"];

    public static UICharacterInfo? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return null;
        var panel = UIWindowBuilder.Window(canvas, "CharacterInfoWindow", TitleKey, 0, 0, Width, Height);
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(Width, Height));
        panel.SceneObject.AddComponent<UIScaleToFit>();
        var window = canvas.SceneObject.AddComponent<UICharacterInfo>();
        window.panel = panel.SceneObject;
        Header(panel, window);
        Statistics(panel, window);
        Log(panel, window);
        Profile(panel, window);
        Premium(canvas, panel, window);
        window.ShowPage(window.statsPanel);
        shortcuts.characterInfoPanel = panel.SceneObject;
        return window;
    }

    static void Header(RectTransform panel, UICharacterInfo window)
    {
        var header = NavalUiWidgets.Rect(panel, "Header", 12, -HeaderTop, PageWidth, UIInfoHeaderTabs.RowHeight);
        var grid = header.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(HeaderMargin, HeaderMargin, 0, 0);
        grid.Spacing = new Vector2(TabGap, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = UIInfoHeaderTabs.Columns;
        window.buttonStats = Tab(header, "ButtonStats", "ui_charinfo_tab_stats");
        window.buttonLog = Tab(header, "ButtonLog", "ui_charinfo_tab_log");
        window.buttonPremium = Tab(header, "ButtonPremium", "ui_charinfo_tab_premium");
        // The header's five tabs are the window's pages and the two windows after them; the profile
        // page is reached from the title bar.
        window.buttonProfile = Tab(panel, "ButtonProfile", "ui_charinfo_tab_profile", ProfileWidth, UIWindowBuilder.TitleHeight - 6);
        ((RectTransform)window.buttonProfile.Transform).Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-174, -3), new Vector2(ProfileWidth, UIWindowBuilder.TitleHeight - 6));
        window.buttonRefresh = NavalUiWidgets.Button(panel, "ButtonRefresh", "", 0, 0, UIInfoHeaderTabs.RefreshSize.X, UIInfoHeaderTabs.RefreshSize.Y, primary: true);
        Localize(window.buttonRefresh.GetComponentInChildren<TextLabel>(includeInactive: true)!, "ui_charinfo_refresh");
        UIInfoHeaderTabs.Fit(window);
    }

    static Button Tab(RectTransform header, string name, string key) =>
        Tab(header, name, key, UIInfoHeaderTabs.TabWidth, UIInfoHeaderTabs.RowHeight);

    static Button Tab(RectTransform parent, string name, string key, float width, float height)
    {
        var tab = UIQuestsLayout.TabButton(parent, name, 0, 0, width, height, 17);
        var label = tab.GetComponentInChildren<LocalizedText>(includeInactive: true)!;
        label.key = key;
        label.UpdateText();
        return tab;
    }

    static RectTransform Page(RectTransform panel, string name) => NavalUiWidgets.Rect(panel, name, 12, -PageTop, PageWidth, PageHeight);

    static void Statistics(RectTransform panel, UICharacterInfo window)
    {
        var page = Page(panel, "StatsPanel");
        window.statsPanel = page.SceneObject;
        var values = ValueRows(page, StatKeys);
        (window.damageText, window.defenseText, window.healthText, window.manaText, window.criticalChanceText) = (values[0], values[1], values[2], values[3], values[4]);
        (window.blockChanceText, window.speedText, window.levelText, window.currentExperienceText, window.maximumExperienceText) = (values[5], values[6], values[7], values[8], values[9]);
    }

    static void Profile(RectTransform panel, UICharacterInfo window)
    {
        var page = Page(panel, "ProfilePanel");
        window.profilePanel = page.SceneObject;
        var values = ValueRows(page, ProfileKeys);
        (window.sunkPlayersText, window.sunkNpcsText, window.monsterKillsText, window.medalsText) = (values[0], values[1], values[2], values[3]);
    }

    // Two columns of caption-and-value rows, the first half on the left.
    static TextLabel[] ValueRows(RectTransform page, string[] keys)
    {
        var perColumn = (keys.Length + 1) / 2;
        var columnWidth = (PageWidth - 12) / 2;
        return keys.Select((key, i) =>
        {
            var row = NavalUiWidgets.Solid(page, "Row" + i, i / perColumn * (columnWidth + 12), -(i % perColumn) * (RowHeight + 6), columnWidth, RowHeight, RowColor).RectTransform;
            Localize(UIWindowBuilder.Text(row, "Title", 10, 0, columnWidth * 0.6f, RowHeight, 15), key).Color = NavalUiWidgets.MutedColor;
            var value = UIWindowBuilder.Text(row, "Value", columnWidth * 0.6f, 0, columnWidth * 0.4f - 10, RowHeight, 16);
            value.Alignment = TextAnchor.MiddleRight;
            value.Color = NavalUiWidgets.GoldColor;
            return value;
        }).ToArray();
    }

    static void Log(RectTransform panel, UICharacterInfo window)
    {
        var page = Page(panel, "LogPanel");
        window.logPanel = page.SceneObject;
        var log = page.SceneObject.AddComponent<UICharacterLog>();
        log.panel = page.SceneObject;
        var scroll = UIWindowBuilder.List(page, "Entries", 0, 0, PageWidth, PageHeight, cell: null, spacing: 0);
        var column = scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        log.content = scroll.Content;
        log.entryPrefab = LogRow(UIWindowBuilder.TemplateHolder(page));
    }

    static SceneObject LogRow(RectTransform holder)
    {
        var rect = NavalUiWidgets.Rect(holder, "LogRow", 0, 0, PageWidth, 64);
        var row = rect.SceneObject.AddComponent<UICharacterLogRow>();
        row.background = rect.SceneObject.AddComponent<Image>();
        row.timeText = UIWindowBuilder.Text(rect, "Time", 12, -10, 150, 22, 14);
        row.messageText = NavalUiWidgets.Label(rect, "Message", "", 170, -10, PageWidth - 182, 44, 15);
        row.messageText.WordWrap = true;
        row.messageText.Alignment = TextAnchor.UpperLeft;
        row.messageText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(170, -10), new Vector2(-182, -20));
        return rect.SceneObject;
    }

    static void Premium(RectTransform canvas, RectTransform panel, UICharacterInfo window)
    {
        var page = Page(panel, "PremiumPanel");
        window.premiumPanel = page.SceneObject;
        var premium = canvas.SceneObject.AddComponent<UICharacterPremiumBonuses>();
        premium.panel = page.SceneObject;
        premium.textHeader = UIWindowBuilder.Text(page, "Header", 4, 0, PageWidth - 8, 30, 17);
        premium.textHeader.RichText = true;
        premium.textHeader.Color = NavalUiWidgets.GoldColor;
        var scroll = UIWindowBuilder.List(page, "Bonuses", 0, -36, PageWidth, PageHeight - 36, cell: null, spacing: 6);
        premium.content = scroll.Content;
        premium.slotPrefab = BonusSlot(UIWindowBuilder.TemplateHolder(page));
    }

    static SceneObject BonusSlot(RectTransform holder)
    {
        const float height = 76;
        var width = PageWidth - 12;
        var rect = NavalUiWidgets.Solid(holder, "BonusSlot", 0, 0, width, height, RowColor).RectTransform;
        var slot = rect.SceneObject.AddComponent<UICharacterPremiumBonusSlot>();
        slot.image = NavalUiWidgets.Rect(rect, "Image", 8, -6, 64, 64).SceneObject.AddComponent<Image>();
        slot.image.PreserveAspect = true;
        slot.image.RaycastTarget = false;
        slot.nameText = UIWindowBuilder.Text(rect, "Name", 84, -6, width - 300, 26, 17);
        slot.nameText.FontStyle = Engine.Text.FontStyle.Bold;
        slot.descriptionText = UIWindowBuilder.Text(rect, "Description", 84, -34, width - 300, 38, 13);
        slot.descriptionText.Color = NavalUiWidgets.MutedColor;
        slot.descriptionText.WordWrap = true;
        slot.descriptionText.Alignment = TextAnchor.UpperLeft;
        slot.statusText = UIWindowBuilder.Text(rect, "Status", width - 206, -6, 196, 26, 16);
        slot.timeText = UIWindowBuilder.Text(rect, "Time", width - 206, -36, 196, 26, 15);
        foreach (var label in new[] { slot.statusText, slot.timeText })
        {
            label.RichText = true;
            label.Alignment = TextAnchor.MiddleRight;
        }
        return rect.SceneObject;
    }

    static TextLabel Localize(TextLabel label, string key)
    {
        label.Text = LocalizationManager.Get(key);
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return label;
    }
}
