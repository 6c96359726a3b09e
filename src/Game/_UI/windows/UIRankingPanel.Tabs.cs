/*
 * Runs the tab row that switches the panel between its pages. SetUpListTab leaves one tab to stand
 * for the list pages, EnsureGuildRankingTab adds the fleet tab by copying the profile tab, and
 * FitTabRow divides the row's width among the active tabs. Clicks end in SetCategory, and
 * UpdateButtonColors derives the highlight from currentCategory alone.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The tab row: the list tab that stands for all four list pages, the fleet tab copied from the
// profile tab, their clicks and their colours.
public sealed partial class UIRankingPanel
{
    public const string TabListKey = "ui_rank_tab_list";
    public const string TabGuildKey = "ui_rank_tab_guild";
    public const string GuildTabName = "GuildRankingButton";
    public const float TabHeight = 50;
    public static readonly Color TabSelected = new(1, 0.8f, 0.2f, 1);
    public static readonly Color TabUnselected = new(0.6f, 0.6f, 0.6f, 1);

    public Button? rankPointButton;
    public Button? globalExpButton;
    public Button? globalShipPointButton;
    public Button? familyExpButton;
    public Button? familyShipPointButton;
    public Button? guildRankingButton;
    public Button? profileButton;

    // Only the list tab of the four list pages is offered; the list chooses its content itself.
    void SetUpListTab()
    {
        // Deactivated tabs are no longer counted by FitTabRow, so the remaining ones share their
        // space.
        foreach (var hidden in new[] { globalShipPointButton, familyExpButton, familyShipPointButton }) hidden?.SceneObject.SetActive(false);
        if (globalExpButton?.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) Relabel(label, TabListKey);
    }

    /// <summary>Makes sure the fleet tab exists just before the profile tab at the end of the row, clicked once to the fleet page.</summary>
    public void EnsureGuildRankingTab()
    {
        // The profile tab is both the model to copy and the way to find the row, so without it or
        // its parent there is no fleet tab.
        if (profileButton?.Transform.Parent is not { } row) return;
        guildRankingButton ??= FindOrCopyGuildTab(row, profileButton);
        // The order of these two calls matters: the fleet tab goes last, then the profile tab goes
        // behind it.
        guildRankingButton.Transform.SetAsLastSibling();
        profileButton.Transform.SetAsLastSibling();
        if (guildRankingButton.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) Relabel(label, TabGuildKey);
        // Must follow the copy, so the new tab is counted in the cell width.
        FitTabRow(row);
        // Removing before adding leaves one listener however often this runs. It works because
        // OpenGuildTab is a named method, whose delegates compare equal; a lambda written twice
        // would not.
        guildRankingButton.OnClick.RemoveListener(OpenGuildTab);
        guildRankingButton.OnClick.AddListener(OpenGuildTab);
    }

    void OpenGuildTab() => SetCategory(RankingCategory.Guild);

    static Button FindOrCopyGuildTab(Transform row, Button model)
    {
        // A tab already in the row under this name is reused, so a second call makes no second
        // copy.
        if (row.Find(GuildTabName)?.SceneObject.GetComponent<Button>() is { } present) return present;
        var copy = EngineObject.Instantiate(model.SceneObject, row);
        copy.Name = GuildTabName;
        var button = copy.GetComponent<Button>()!;
        // Drops listeners the copy may carry from the profile tab, so its click doesn't open the
        // profile as well.
        button.OnClick.RemoveAllListeners();
        return button;
    }

    static void Relabel(TextLabel label, string key)
    {
        // A copied label may already have this component with the profile tab's key. Its key is
        // replaced and the text set at once, so both agree.
        var localized = label.SceneObject.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();
        localized.key = key;
        label.Text = LocalizationManager.Get(key);
    }

    // One row of equal cells, however many tabs are shown.
    static void FitTabRow(Transform row)
    {
        if (row.SceneObject.GetComponent<GridLayoutGroup>() is not { } grid || row is not RectTransform rect) return;
        var shown = 0;
        for (var i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).SceneObject.ActiveSelf) shown++;
        // At least one column, so an empty row doesn't divide by zero.
        var columns = Math.Max(1, shown);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        // Three shown tabs have two gaps: a row 800 wide with no padding and spacing 10 gives (800
        // - 20) / 3 = 260 per cell.
        var width = (rect.Width - grid.Padding.Horizontal - grid.Spacing.X * Math.Max(0, shown - 1)) / columns;
        grid.CellSize = new Vector2(Math.Max(1, width), TabHeight);
    }

    /// <summary>
    /// The fleet tab is missing here because EnsureGuildRankingTab binds its click itself.
    /// </summary>
    void BindTabs()
    {
        rankPointButton?.OnClick.Set(() => SetCategory(RankingCategory.RankPoint));
        globalExpButton?.OnClick.Set(() => SetCategory(RankingCategory.GlobalExp));
        globalShipPointButton?.OnClick.Set(() => SetCategory(RankingCategory.GlobalShipPoint));
        familyExpButton?.OnClick.Set(() => SetCategory(RankingCategory.FamilyExp));
        familyShipPointButton?.OnClick.Set(() => SetCategory(RankingCategory.FamilyShipPoint));
        profileButton?.OnClick.Set(OpenOwnProfile);
        rankingButton?.OnClick.Set(Toggle);
    }

    void OpenOwnProfile()
    {
        UIGeneralSettingsWindow.singleton?.ShowLocalPlayer();
        SetCategory(RankingCategory.Profile);
    }

    void UpdateButtonColors()
    {
        SetButtonColor(rankPointButton, currentCategory == RankingCategory.RankPoint);
        // Lit on any list page, since this tab stands for them all.
        SetButtonColor(globalExpButton, IsListPage(currentCategory));
        SetButtonColor(globalShipPointButton, currentCategory == RankingCategory.GlobalShipPoint);
        SetButtonColor(familyExpButton, currentCategory == RankingCategory.FamilyExp);
        SetButtonColor(familyShipPointButton, currentCategory == RankingCategory.FamilyShipPoint);
        SetButtonColor(guildRankingButton, currentCategory == RankingCategory.Guild);
        SetButtonColor(profileButton, currentCategory == RankingCategory.Profile);
    }

    /// <summary>A tab with the tab look takes it; any other button gets gold or grey as its normal and selected colours.</summary>
    public static void SetButtonColor(Button? button, bool selected)
    {
        if (button == null) return;
        if (button.GetComponent<UIMenuButton>() is { } tab)
        {
            tab.SetSelected(selected);
            return;
        }
        var tint = selected ? TabSelected : TabUnselected;
        // Selected gets the same tint as Normal, so a button that keeps the focus after a click
        // still shows its page state. The other colours are kept.
        button.Colors = button.Colors with { Normal = tint, Selected = tint };
    }
}
