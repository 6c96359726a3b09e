/*
 * Checks how the character window's header is laid out once the promotion and feedback entries
 * have joined it. OpenInfo shows the panel and settles the layout, after which the tests read
 * positions, sizes and looks from the header, which they reach as the parent of the premium
 * button. CellWidth is tested as plain arithmetic. The last test runs in the server's world, where
 * Install must build nothing.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The character window's header with the shipped HUD: five equal tabs in order with the two new
/// windows' entries styled like the statistics tab, the envelope, the refresh button's corner, the
/// grid's cell width, and a headless world that builds neither window.
/// </summary>
public sealed class InfoHeaderTabsTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    UICharacterInfo Info => session.OnClient(() => World.Current.Scene.FindObjectOfType<UICharacterInfo>(includeInactive: true)!);

    /// <summary>
    /// Activates the panel directly instead of pressing a key. The frames and the canvas update
    /// have to come before any measuring, since screen rectangles are only right after a layout.
    /// </summary>
    void OpenInfo()
    {
        session.OnClient(() => Info.panel!.SetActive(true));
        session.Client.Frame(2);
        session.OnClient(() => session.Client.Ui.UpdateCanvases());
    }

    [Fact]
    public void The_header_holds_five_equal_tabs_the_new_ones_styled_like_statistics_with_an_envelope_on_feedback()
    {
        OpenInfo();
        var tabs = session.OnClient(() =>
        {
            var header = (RectTransform)Info.buttonPremium!.Transform.Parent!;
            // Centres are taken relative to the header's left edge, so the numbers do not depend
            // on where the window stands on the screen.
            var left = header.ScreenRect.X;
            return Enumerable.Range(0, header.ChildCount).Select(i => (RectTransform)header.GetChild(i))
                .Where(t => t.SceneObject.ActiveSelf)
                .Select(t => (t.SceneObject.Name, centre: MathF.Round(t.ScreenRect.Center.X - left), t.Size)).ToList();
        });
        Assert.Equal(["ButtonStats", "ButtonLog", "ButtonPremium", UIPromoCodes.EntryKey, UIFeedback.EntryKey], tabs.Select(t => t.Name));
        // Neighbouring centres are 156 apart, which is the tab width of 148 plus a gap of 8. The
        // first centre, 84, is half a tab (74) plus a margin of 10.
        Assert.Equal([84f, 240f, 396f, 552f, 708f], tabs.Select(t => t.centre));
        Assert.All(tabs, t => Assert.Equal(new Vector2(148, 50), t.Size));

        var looks = session.OnClient(() =>
        {
            var stats = Info.buttonStats!.GetComponent<Image>()!.Sprite;
            var header = Info.buttonPremium!.Transform.Parent!;
            return new[] { UIPromoCodes.EntryKey, UIFeedback.EntryKey }.Select(name =>
            {
                var entry = header.Find(name)!.SceneObject;
                var label = entry.GetComponentInChildren<TextLabel>()!;
                // The new entries must share the statistics tab's sprite. An entry without an
                // Outline counts the same as one whose Outline is disabled.
                return (entry.GetComponent<Image>()!.Sprite == stats, label.FontStyle, label.Color, entry.GetComponent<Outline>()?.Enabled ?? false);
            }).ToList();
        });
        Assert.All(looks, l => Assert.Equal((true, FontStyle.Bold, UIInfoHeaderTabs.TabTextColor, false), l));
        var strokes = session.OnClient(() => Info.buttonPremium!.Transform.Parent!.Find(UIFeedback.EntryKey)!.Find(UIInfoHeaderTabs.IconName)!
            .SceneObject.GetComponentsInChildren<Image>().Count(i => i.SceneObject.Name == UIInfoHeaderTabs.StrokeName));
        Assert.Equal(6, strokes);
    }

    [Fact]
    public void The_refresh_button_sits_in_the_window_s_corner_on_the_log_page_only_and_fitting_again_changes_nothing()
    {
        OpenInfo();
        Assert.False(session.OnClient(() => Info.buttonRefresh!.SceneObject.ActiveSelf));
        session.Client.Click(session.OnClient(() => Info.buttonLog!));
        session.Client.Frame();
        var refresh = session.OnClient(() => (RectTransform)Info.buttonRefresh!.Transform);
        // The pivot is the button's own top right corner, so the position places that corner 62 to
        // the left of its anchor and 12 below it.
        Assert.Equal((true, new Vector2(-62, -12), new Vector2(104, 32), Vector2.One), session.OnClient(() => (refresh.SceneObject.ActiveSelf, refresh.AnchoredPosition, refresh.Size, refresh.Pivot)));
        // The button hangs on the panel and not on the header, so the grid does not count it as a
        // sixth tab.
        Assert.Same(session.OnClient(() => Info.panel!.Transform), session.OnClient(() => refresh.Parent));

        var grid = session.OnClient(() => Info.buttonPremium!.Transform.Parent!.SceneObject.GetComponent<GridLayoutGroup>()!);
        var before = session.OnClient(() => grid.CellSize);
        // Fitting twice must give the same cell size as before; if a run built on the result of
        // the last one, the tabs would change with each call.
        session.OnClient(() => { UIInfoHeaderTabs.Fit(Info); UIInfoHeaderTabs.Fit(Info); });
        Assert.Equal((before, new Vector2(148, 50)), session.OnClient(() => (grid.CellSize, grid.CellSize)));
        session.Client.Click(session.OnClient(() => Info.buttonStats!));
        Assert.False(session.OnClient(() => Info.buttonRefresh!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// A width of 800 less margins of 10 on both sides and four gaps of 5 leaves 760, or 152 for
    /// each of five columns. With a width of 20 the result would be negative, so it is held at 1.
    /// </summary>
    [Theory]
    [InlineData(800, 10, 5, 152)]
    [InlineData(20, 10, 5, 1)]
    public void The_grid_gives_five_columns_their_share_never_below_one(float width, float margin, float spacing, float cell) =>
        Assert.Equal(cell, UIInfoHeaderTabs.CellWidth(width, new Padding(margin, margin, 0, 0), spacing));

    [Fact]
    public void A_headless_world_builds_neither_window_and_an_entry_without_a_character_window_stays_where_it_was()
    {
        // Runs on the server's side, so World.Current is the headless world. Install returns null
        // there, and the search that includes inactive objects confirms that nothing was left in
        // the scene.
        session.OnServer(() =>
        {
            var bar = new SceneObject("Bar", new RectTransform()).AddComponent<UIShortcuts>();
            Assert.Null(UIPromoCodes.Install(bar));
            Assert.Null(UIFeedback.Install(bar));
            Assert.Null(World.Current.Scene.FindObjectOfType<UIPromoCodes>(includeInactive: true));
            Assert.Null(World.Current.Scene.FindObjectOfType<UIFeedback>(includeInactive: true));
            var parent = (RectTransform)new SceneObject("Parent", new RectTransform()).Transform;
            // Node counts its vertical offset downwards, so 6 becomes -6 in the anchored position.
            // Without a character window, Place must leave both the parent and this position as
            // they were.
            var entry = UIPromoCodes.Node(parent, "Entry", 5, 6, 190, 32).SceneObject.AddComponent<Button>();
            UIInfoHeaderTabs.Place(entry, feedback: true, info: null);
            Assert.Same(parent, entry.Transform.Parent);
            Assert.Equal(new Vector2(5, -6), ((RectTransform)entry.Transform).AnchoredPosition);
        });
    }
}
