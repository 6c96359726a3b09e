using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The bazaar button's popup in the UI harness: where it stands beside its button, near the screen's
/// edges and the bottom, and a press while a bazaar window is open.
/// </summary>
public sealed class BazaarMenuTests : IDisposable
{
    readonly UiTestHarness ui = new();
    readonly RectTransform canvas;
    readonly UIBazaarMenu menu;
    readonly RectTransform button;
    readonly RectTransform popup;
    readonly UIShortcuts bar;

    public BazaarMenuTests()
    {
        canvas = ui.Canvas("Hud").RectTransform;
        bar = canvas.SceneObject.AddComponent<UIShortcuts>();
        bar.auctionPanel = UiTestHarness.Node(canvas, "MarketWindow").SceneObject;
        bar.buttonItemTenderPanel = UiTestHarness.Node(canvas, "AuctionWindow").SceneObject;
        bar.auctionPanel.SetActive(false);
        bar.buttonItemTenderPanel.SetActive(false);
        button = UiTestHarness.Node(canvas, "ButtonBazaar", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640, 400), new Vector2(80, 40));
        button.SceneObject.AddComponent<Image>();
        popup = UiTestHarness.Node(canvas, "BazaarPopup", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(180, 92));
        menu = canvas.SceneObject.AddComponent<UIBazaarMenu>();
        (menu.shortcuts, menu.anchorButton, menu.popup) = (bar, button.SceneObject.AddComponent<Button>(), popup.SceneObject);
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    Rect PopupOnScreen()
    {
        ui.Ui.UpdateCanvases();
        return popup.ScreenRect;
    }

    // Button centre x on the 1280-wide screen, its centre y, and where the popup's centre x and top land.
    [Theory]
    [InlineData(640, 400, 640, 374)]     // under the button: its bottom edge 380, 6 below
    [InlineData(1260, 400, 1182, 374)]   // near the right edge: 8 inside it
    [InlineData(20, 400, 98, 374)]       // near the left edge: 8 inside it
    [InlineData(640, 40, 640, 158)]      // on the bottom edge: above the button, its top edge 60, 6 above, 92 high
    public void The_popup_stands_under_its_button_kept_8_inside_the_sides_and_above_it_on_the_bottom_edge(float x, float y, float centre, float top)
    {
        button.AnchoredPosition = new Vector2(x, y);
        menu.Toggle();
        var shown = PopupOnScreen();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(centre, shown.Center.X, 2);
        Assert.Equal(top, shown.YMax, 2);
        Assert.Equal(canvas.ChildCount - 1, popup.GetSiblingIndex());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_while_a_bazaar_window_is_open_closes_it_and_leaves_the_popup_hidden(bool auction)
    {
        (auction ? bar.buttonItemTenderPanel : bar.auctionPanel)!.SetActive(true);
        menu.Toggle();
        Assert.False(bar.auctionPanel!.ActiveSelf || bar.buttonItemTenderPanel!.ActiveSelf);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_local_player_the_shown_popup_hides()
    {
        menu.Toggle();
        Assert.True(popup.SceneObject.ActiveSelf);
        ui.Frame();
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
