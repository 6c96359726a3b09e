/*
 * Exercises the small interface widgets on a ClientScreenRig with the HUD on, without a server.
 * Each test builds its widget under the HUD's canvas inside OnWorld, acts through the rig's
 * pointer or by a direct call inside World.Enter, and then checks the result. Expected positions
 * are worked out from a canvas of 1280 by 720, so they change if that size does.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The shared widgets on the client's screens: row lists, windows dragged and kept on screen, links.</summary>
public class ShellWidgetTests : IDisposable
{
    readonly ClientScreenRig client = new(hud: true);

    public void Dispose() => client.Dispose();

    RectTransform Canvas => client.Hud!.Canvas;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_row_list_of_three_is_balanced_to_the_wanted_count_by_the_end_of_the_frame(int amount)
    {
        var (template, container) = client.OnWorld(() =>
        {
            var list = NavalUiWidgets.Rect(Canvas, "Rows", 0, 0, 300, 300);
            // The template is created detached, so it is not a child of the list and does not add
            // to ChildCount.
            var row = SceneObject.CreateDetached("Row", new RectTransform());
            for (var i = 0; i < 3; i++) EngineObject.Instantiate(row, list);
            return (row, list);
        });
        // Starting from three rows, 0 removes all, 3 changes nothing and 5 adds two. The count is
        // read only after a full frame, because removed rows need not be gone before it ends.
        using (client.World.Enter()) UIUtils.BalancePrefabs(template, amount, container);
        client.Frame();
        Assert.Equal(amount, container.ChildCount);
    }

    [Fact]
    public void A_dragged_window_stops_at_the_canvas_edge_and_one_larger_than_the_canvas_ends_at_the_upper_bounds()
    {
        var window = client.OnWorld(() =>
        {
            var rect = NavalUiWidgets.Panel(Canvas, "Window", 0, 0, 400, 300).RectTransform;
            // Anchors and pivot are all at the centre, so AnchoredPosition is the window's offset
            // from the middle of the canvas and the limits are the same on both sides.
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
            return rect.SceneObject.AddComponent<UIDraggableWindow>();
        });
        client.Drag(window, new Vector2(3000, 2000), steps: 8);
        // The room left on each side is half the difference in size: (1280 - 400) / 2 = 440 across
        // and (720 - 300) / 2 = 210 upwards.
        Assert.Equal(new Vector2((1280 - 400) / 2f, (720 - 300) / 2f), window.target!.AnchoredPosition);
        client.Drag(window, new Vector2(-3000, -2000), steps: 8);
        Assert.Equal(new Vector2(-(1280 - 400) / 2f, -(720 - 300) / 2f), window.target.AnchoredPosition);

        using (client.World.Enter())
        {
            // For a window larger than the canvas the limits cross: across, the lower one is 360
            // and the upper one -360. The upper one wins, so -50 becomes -360 and 70 becomes -140.
            window.target.SizeDelta = new Vector2(2000, 1000);
            window.target.AnchoredPosition = new Vector2(-50, 70);
            window.ClampToCanvas();
        }
        Assert.Equal(new Vector2((1280 - 2000) / 2f, (720 - 1000) / 2f), window.target.AnchoredPosition);
    }

    [Fact]
    public void A_window_title_bar_moves_its_window_and_closes_it()
    {
        var (window, handle) = client.OnWorld(() =>
        {
            var rect = NavalUiWidgets.Panel(Canvas, "Window", 100, -100, 400, 300).RectTransform;
            var title = NavalUiWidgets.Rect(rect, "Title", 0, 0, 400, 36);
            title.SceneObject.AddComponent<Image>();
            return (rect, title.SceneObject.AddComponent<UIWindow>());
        });
        var before = window.Position;
        // The drag ends at the handle's centre plus the offset, so the pointer travels exactly
        // (120, -40) and the window must move by the same amount.
        client.Drag(handle, client.CenterOf(handle) + new Vector2(120, -40));
        Assert.Equal(before + new Vector3(120, -40, 0), window.Position);
        // currentlyDragged is static and shared by all windows, so it must be empty again once the
        // drag ends.
        Assert.Null(client.OnWorld(() => UIWindow.currentlyDragged));
        using (client.World.Enter()) handle.OnClose();
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_pushed_off_the_screen_comes_back()
    {
        var keep = client.OnWorld(() =>
        {
            // The panel sticks out by 220 on the right (1200 + 300 against 1280) and by 130 at the
            // bottom (650 + 200 against 720). It must come back to x = 980 with its lower edge at
            // 0.
            var rect = NavalUiWidgets.Panel(Canvas, "Tooltip", 1200, -650, 300, 200).RectTransform;
            var component = rect.SceneObject.AddComponent<UIKeepInScreen>();
            component.rectTransform = rect;
            return component;
        });
        client.Frame(2);
        var rect = client.OnWorld(() => keep.rectTransform!.ScreenRect);
        Assert.Equal((1280 - 300f, 0f), (rect.X, rect.Y));
    }

    /// <summary>
    /// The upper-case row shows that the prefix is compared with regard to letter case: only the
    /// lower-case form gets through.
    /// </summary>
    [Theory]
    [InlineData("http://example.org/kvkk", false)]
    [InlineData("HTTPS://example.org/kvkk", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/kvkk", true)]
    public void Only_links_that_start_with_https_are_opened(string address, bool opened)
    {
        var links = new List<string>();
        var link = client.OnWorld(() =>
        {
            var label = NavalUiWidgets.Label(Canvas, "Link", "KVKK", 100, -100, 200, 40, 16);
            label.RaycastTarget = true;
            var component = label.SceneObject.AddComponent<UIOpenUrlOnClick>();
            component.urlProvider = () => address;
            // Replaces the opener with one that records the address, so no browser starts and a
            // refused link leaves the list empty.
            component.opener = url =>
            {
                links.Add(url);
                return true;
            };
            return component;
        });
        client.Click(link);
        Assert.Equal(opened ? [address] : [], links);
    }

    [Fact]
    public void An_automatic_tab_selects_itself_and_clears_its_siblings()
    {
        var tabs = client.OnWorld(() =>
        {
            var strip = NavalUiWidgets.Rect(Canvas, "Tabs", 100, -100, 400, 40);
            return Enumerable.Range(0, 3).Select(i =>
            {
                var button = NavalUiWidgets.Button(strip, "Tab" + i, "Sekme " + i, i * 130, 0, 120, 40, primary: false);
                var underline = NavalUiWidgets.Solid((RectTransform)button.Transform, "Underline", 0, -36, 120, 4, Engine.Rendering.Color.White);
                var tab = button.SceneObject.AddComponent<UIMenuButton>();
                tab.isAutoTab = true;
                tab.isDefaultTab = i == 0;
                tab.activeUnderline = underline;
                // Sets the starting state by hand, so exactly one tab is selected before the
                // click.
                tab.SetSelected(tab.isDefaultTab);
                return tab;
            }).ToList();
        });
        Assert.Equal([true, false, false], tabs.Select(t => t.isSelected));
        client.Click(tabs[1].button!);
        Assert.Equal([false, true, false], tabs.Select(t => t.isSelected));
        // The chosen tab is checked through its normal colour and the cleared one through its
        // pressed colour, so more than one button state must follow the selection. The cleared
        // tab's underline stays in place with an alpha of 0.
        Assert.Equal(tabs[1].selectedColor, tabs[1].button!.Colors.Normal);
        Assert.Equal(tabs[0].unselectedColor, tabs[0].button!.Colors.Pressed);
        Assert.Equal(UIMenuButton.UnderlineSelected, tabs[1].activeUnderline!.Color);
        Assert.Equal(0f, tabs[0].activeUnderline!.Color.A);
    }

    [Fact]
    public void Hover_tooltips_stay_hidden_while_their_text_stays_current()
    {
        var tooltip = client.OnWorld(() =>
        {
            var image = NavalUiWidgets.Solid(Canvas, "Hover", 100, -100, 80, 80, NavalUiWidgets.GoldColor);
            image.RaycastTarget = true;
            var component = image.SceneObject.AddComponent<UIShowToolTip>();
            // With a template assigned, a missing one cannot be the reason the tooltip stays
            // hidden.
            component.tooltipPrefab = SceneObject.CreateDetached("Tooltip", new RectTransform());
            return component;
        });
        client.Input.MousePosition = client.CenterOf(tooltip);
        // Rests the pointer on the image for a second, so a hover delay shorter than that would
        // have run out.
        client.StepFor(1);
        using (client.World.Enter()) tooltip.RefreshText("Ambar");
        Assert.False(UIShowToolTip.HoverTooltipsEnabled);
        Assert.False(tooltip.IsVisible);
        Assert.Equal("Ambar", tooltip.text);
    }
}
