/*
 * Checks the inventory popup and the cannon window by clicking in a client and comparing what it
 * shows with the server's own counts. HudSession supplies both sides, and View wraps it with
 * shortcuts and simulated keys; tests of pure window rules use StandInWindows instead. A cannon
 * move travels from a button to a server command, changes the server's PlayerEquipment and comes
 * back by synchronisation, so assertions after a move poll until both sides agree. Moves also have
 * to be spaced in game time, and the last test goes on to save and reload the character.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Crafting;

/// <summary>
/// The inventory button's popup and the cannon window against the game's server on a memory hub:
/// where the popup hangs and what closes it, its two choices, and cannons fitted and taken off by
/// the server with the cards, buttons and figures following the synchronised counts.
/// </summary>
public sealed class CannonWindowSessionTests
{
    /// <summary>
    /// Built once per test after its session, since constructing it already replaces the client's
    /// input source. The properties fetch their values on each access, so they reflect the current
    /// state.
    /// </summary>
    sealed class View(HudSession session)
    {
        /// <summary>
        /// Installed in the client's world in place of the existing source, so key and mouse state
        /// comes only from what a test sets here.
        /// </summary>
        public readonly SimulatedInput Keys = session.Client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        public Zav.Game.Tests.Client.ClientScreenRig Client => session.Client;
        public UIShortcuts Bar => session.Bar;
        public UICannonInventory Window => Bar.cannonInventory!;
        public bool PopupShown => Client.OnWorld(() => Window.popup!.ActiveSelf);
        public bool PanelShown => Client.OnWorld(() => Window.panel!.ActiveSelf);
        public bool InventoryShown => Client.OnWorld(() => Bar.inventoryPanel!.ActiveSelf);
        /// <summary>
        /// The server's copy of the equipment, which decides a move; the client's labels follow it
        /// only after synchronisation.
        /// </summary>
        public PlayerEquipment ServerCannons => session.OnServer(() => session.ServerShip!.playerEquipment!);
        public PlayerEquipment ClientCannons => session.OnClient(() => session.Ship.playerEquipment!);

        /// <summary>
        /// Press and release each get a frame of their own, so that the client sees the key go down
        /// and then up. Released within the same frame, the press could go unnoticed.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Keys.Press(key);
            Client.Frame();
            Keys.Release(key);
            Client.Frame();
        }

        /// <summary>
        /// Canvases are updated first, because a rectangle read right after something was opened or
        /// moved could still have its old layout.
        /// </summary>
        public Rect ScreenRect(Component c) => Client.OnWorld(() => { Client.Ui.UpdateCanvases(); return ((RectTransform)c.Transform).ScreenRect; });
    }

    [Fact]
    public void The_inventory_button_hangs_the_popup_under_itself_whose_choices_open_their_window_and_a_press_outside_or_escape_hides_it()
    {
        using var session = new HudSession();
        var view = new View(session);
        var client = session.Client;
        client.Click(view.Bar.inventoryButton!);
        Assert.True(view.PopupShown);
        // Centred on the button near the screen's left edge, the popup is pushed at least 8 inside.
        var canvas = view.ScreenRect(client.Hud!.Canvas);
        var barButton = view.ScreenRect(view.Bar.inventoryButton!);
        var shown = view.ScreenRect(view.Window.popup!.Transform);
        // The larger of two left edges wins. With a button centred at 40 and a popup 200 wide,
        // centring would start it at -60, so the canvas edge plus the inset is used instead.
        Assert.Equal(Math.Max(canvas.X + ButtonPopupPlacement.Inset, barButton.Center.X - shown.Width / 2), shown.X, 1);
        Assert.True(shown.X >= canvas.X + ButtonPopupPlacement.Inset - 0.01f);
        // The bar runs along the screen's lower edge: no room below, so the popup stands 6 above the button.
        Assert.Equal(view.ScreenRect(view.Bar.inventoryButton!).YMax + ButtonPopupPlacement.Gap, view.ScreenRect(view.Window.popup!.Transform).Y, 1);

        // Under a button away from the edges (one in the screen's upper middle in its place) it hangs centred 6 below its bottom.
        var inventoryButton = view.Bar.inventoryButton!;
        // A temporary button away from the lower edge, used to reach the placement below a button,
        // which the real one has no room for.
        var high = client.OnWorld(() => Zav.Game.Server.Client.NavalUiWidgets.Button(client.Hud.Canvas, "Probe", "", 500, -300, 80, 40, primary: false));
        // PositionPopup reads the button from the bar, so swapping the field moves the popup's
        // anchor without a click. The real button is put back afterwards, as the later clicks go
        // through the same field.
        client.OnWorld(() => { view.Bar.inventoryButton = high; view.Window.PositionPopup(); return 0; });
        var button = view.ScreenRect(high);
        var popup = view.ScreenRect(view.Window.popup!.Transform);
        // Centred on the button unless that would bring the right edge closer to the canvas border
        // than the inset, in which case the popup is held back.
        Assert.Equal(Math.Min(button.Center.X, canvas.XMax - ButtonPopupPlacement.Inset - popup.Width / 2), popup.Center.X, 1);
        // Screen Y grows upwards, so hanging below means that the popup's top lies one gap under
        // the button's lower edge.
        Assert.Equal(button.Y - ButtonPopupPlacement.Gap, popup.YMax, 1);
        client.OnWorld(() => view.Bar.inventoryButton = inventoryButton);
        client.Frame();

        client.Click(view.Window.ammoChoice!);
        Assert.False(view.PopupShown);
        Assert.True(view.InventoryShown);
        Assert.Equal((int)UIInventory.InventoryTab.Ammo, client.Hud.Inventory.currentTab);
        // The inventory button works as a toggle: while the inventory or the cannon window is
        // open, a press only closes it, and it takes another press to bring up the popup.
        client.Click(view.Bar.inventoryButton!);
        Assert.False(view.InventoryShown, "a press with the inventory open did not close it");
        Assert.False(view.PopupShown, "a press with the inventory open opened the popup");

        client.Click(view.Bar.inventoryButton!);
        client.Click(view.Window.cannonChoice!);
        Assert.True(view.PanelShown);
        Assert.False(view.PopupShown);
        client.Click(view.Bar.inventoryButton!);
        Assert.False(view.PanelShown, "a press with the cannon window open did not close it");
        Assert.False(view.PopupShown);

        client.Click(view.Bar.inventoryButton!);
        Assert.True(view.PopupShown);
        // A press on the popup keeps it; one elsewhere on the screen hides it.
        view.Keys.MousePosition = view.ScreenRect(view.Window.popup!.Transform).Center;
        view.Tap(KeyCode.Mouse0);
        Assert.True(view.PopupShown, "a press on the popup hid it");
        // Halfway across and 200 below the top edge, well away from the popup standing over the
        // bar at the bottom.
        view.Keys.MousePosition = new Vector2(canvas.Center.X, canvas.YMax - 200);
        view.Tap(KeyCode.Mouse0);
        Assert.False(view.PopupShown, "a press outside left the popup open");

        client.Click(view.Bar.inventoryButton!);
        Assert.True(view.PopupShown);
        view.Tap(KeyCode.Escape);
        Assert.False(view.PopupShown, "Escape left the popup open");
    }

    /// <summary>
    /// Goes the player's way through the popup, and checks the panel so that a failure to open is
    /// reported here rather than at a later button.
    /// </summary>
    static void OpenCannons(View view)
    {
        view.Client.Click(view.Bar.inventoryButton!);
        view.Client.Click(view.Window.cannonChoice!);
        Assert.True(view.PanelShown);
    }

    /// <summary>
    /// Unreadable text, zero and negative numbers fall back to 1, and 25000 is cut to AllCannons,
    /// so a move has a usable amount whatever was typed.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("abc", 1)]
    [InlineData("0", 1)]
    [InlineData("1", 1)]
    [InlineData("-5", 1)]
    [InlineData("25000", UICannonInventory.AllCannons)]
    public void The_quantity_reads_as_an_integer_of_at_least_1_and_at_most_all(string text, int amount)
    {
        using var screens = new StandInWindows();
        var window = screens.Bar.cannonInventory!;
        screens.Client.OnWorld(() => window.quantity!.Text = text);
        Assert.Equal(amount, screens.Client.OnWorld(window.Quantity));
    }

    [Fact]
    public void Without_a_learned_projectile_skill_range_and_reload_read_a_dash_and_no_move_is_possible_for_a_captain_without_cannons()
    {
        using var screens = new StandInWindows();
        Assert.Equal((UICannonInventory.NoFigure, UICannonInventory.NoFigure), screens.Client.OnWorld(() => UICannonInventory.ProjectileFigures(screens.Captain)));
        // A newly added component holds no cannons, so there is nothing to fit or take off and
        // CanMove must be false.
        var equipment = screens.Client.OnWorld(() => screens.Captain.SceneObject.AddComponent<PlayerEquipment>());
        Assert.False(screens.Client.OnWorld(() => UICannonInventory.CanMove(screens.Captain, equipment)));
    }

    [Fact]
    public void A_sunk_ship_can_move_no_cannon()
    {
        using var session = new HudSession();
        var view = new View(session);
        OpenCannons(view);
        bool Enabled(Button button) => view.Client.OnWorld(() => button.Interactable);
        // Waits for the button to be on first; without this, a button that was off from the start
        // would pass the check below.
        Assert.True(view.Client.StepUntil(() => Enabled(view.Window.removeButtons[0])), "the remove button never came on");
        // Health is changed on the server only. The client's copy is awaited before the buttons,
        // so a failure tells a missing synchronisation apart from a window that ignores it.
        session.OnServer(() => session.ServerShip!.health!.current = 0);
        Assert.True(view.Client.StepUntil(() => session.OnClient(() => session.Ship.health!.current) == 0), "the client never saw the ship sunk");
        Assert.True(view.Client.StepUntil(() => !Enabled(view.Window.removeButtons[0])), "a sunk ship could still take cannons off");
        Assert.All(view.Window.removeButtons.Concat(view.Window.removeAllButtons).Concat(view.Window.equipButtons).Concat(view.Window.equipAllButtons),
            button => Assert.False(Enabled(button)));
    }

    [Fact]
    public void Moves_go_to_the_server_by_quantity_shift_and_all_and_the_cards_follow_the_synchronised_counts()
    {
        using var session = new HudSession();
        var view = new View(session);
        var client = session.Client;
        OpenCannons(view);
        var window = view.Window;
        int Fitted() => session.OnServer(() => view.ServerCannons.CannonEquipped(40));
        // The owned count includes the fitted cannons, so the depot holds the difference: 30 owned
        // with 30 fitted leaves 0.
        int Depot() => session.OnServer(() => view.ServerCannons.CannonOwned(40)) - Fitted();
        string Label(TextLabel label) => client.OnWorld(() => label.Text);
        // Requires the server's counts and both labels to match at the same moment, and steps the
        // client until they do. The numbers are formatted with the window's culture, as the labels
        // are compared as text.
        bool Shows(int depot, int fitted) => client.StepUntil(() =>
            Fitted() == fitted && Depot() == depot && Label(window.depotLabels[0]) == depot.ToString("N0", CannonLocalization.Culture)
            && Label(window.equippedLabels[0]) == fitted.ToString("N0", CannonLocalization.Culture));
        // The server takes one move per request spacing: each click waits that long of game time first.
        void Press(Button button)
        {
            // The extra 0.05 s puts the click clearly past the spacing; a click that came too
            // early would be refused and the counts would stay as they were.
            client.StepFor(PlayerEquipment.CannonRequestSpacing + 0.05);
            client.Click(button);
        }
        var owned = session.OnServer(() => view.ServerCannons.CannonOwned(40));
        var capacity = session.OnServer(() => view.ServerCannons.CannonCapacity);
        Assert.True(owned >= 10, $"a newcomer owns {owned} cannons of 40");
        // A newcomer starts with as many cannons fitted as the ship can carry and the rest in the
        // depot; with 30 owned and a capacity of 30 that is 0 and 30.
        Assert.True(Shows(owned - Math.Min(owned, capacity), Math.Min(owned, capacity)), "the labels do not show the starting cannons");

        Press(window.removeAllButtons[0]);
        Assert.True(Shows(owned, 0), "taking all off did not empty the ship");
        client.OnWorld(() => window.quantity!.Text = "5");
        Press(window.equipButtons[0]);
        Assert.True(Shows(owned - 5, 5), "fitting 5 did not fit 5");
        // Each of these texts counts as 1, so the fitted number goes from 5 to 6, 7 and 8. It is
        // read before the click because the expected result builds on it.
        foreach (var text in new[] { "abc", "0", "-5" })
        {
            var fitted = Fitted();
            client.OnWorld(() => window.quantity!.Text = text);
            Press(window.equipButtons[0]);
            Assert.True(Shows(owned - fitted - 1, fitted + 1), $"the quantity \"{text}\" did not move one");
        }
        client.OnWorld(() => window.quantity!.Text = "2");
        // Shift stays down through the wait and the click inside Press. The typed 2 is then
        // disregarded and all 8 fitted cannons come off.
        view.Keys.Press(KeyCode.LeftShift);
        Press(window.removeButtons[0]);
        view.Keys.Release(KeyCode.LeftShift);
        Assert.True(Shows(owned, 0), "a Shift-click did not take everything off");
        Press(window.equipAllButtons[0]);
        var full = Math.Min(owned, capacity);
        Assert.True(Shows(owned - full, full), "fitting all did not fill the ship");
        // Seven moves have been made so far: all off, five on, three single ones, the Shift-click
        // and all on. Each must have reached the server as a command.
        Assert.True(session.Received(typeof(PlayerEquipment), nameof(PlayerEquipment.CmdMoveCannons)) >= 7);

        // The counts the server saves are what a restarted server loads.
        client.OnWorld(() => window.quantity!.Text = "3");
        Press(window.removeButtons[0]);
        Assert.True(Shows(owned - full + 3, full - 3), "taking 3 off did not take 3");
        var stored = session.OnServer(() =>
        {
            // Saves the running ship and then loads the same character from the database as a
            // second object, so the counts come from storage and not from the live component. The
            // copy is destroyed once its counts are read, so it doesn't linger in the server's
            // world.
            Zav.Game.Server.NetworkManagerMMO.singleton!.SavePlayers();
            var loaded = Zav.Game.Database.Database.singleton!.CharacterLoad(HudSession.Account, Zav.Game.Server.NetworkManagerMMO.singleton.playerClasses, isPreview: false)!;
            var counts = (owned: loaded.playerEquipment!.CannonOwned(40), fitted: loaded.playerEquipment.cannonEquipped40);
            EngineObject.Destroy(loaded.SceneObject);
            return counts;
        });
        // The owned total is unchanged, since taking three off only moves them to the depot; just
        // the fitted count drops.
        Assert.Equal((owned, full - 3), stored);
    }
}
