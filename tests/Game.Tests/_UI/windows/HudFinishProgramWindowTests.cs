/*
 * Tests the finished HUD of a real client against a server running as its own process. Each test
 * starts a server on a data folder below root, connects a client to its port and sails out as a
 * new captain. The bazaar test then puts one simulated input under both the game and the interface
 * and clicks through ClickAt, so a press reaches the buttons and the popup's outside-click check
 * together. The scale test stores a scale before the client starts, then changes it live and
 * measures the chat window on screen.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Game.Server;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The HUD's finish under Xvfb against the `--server` program: the bazaar button's popup with the
/// market and the auction, driven through the game's own input layer (so its outside-click test sees
/// the same presses as the buttons), and the whole HUD drawn at a stored interface scale of 1.2 and
/// at 0.7. Kept as "hudfinish-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class HudFinishProgramWindowTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder name, so data left by another run cannot leak in.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-hudfinish-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The server and client are locals of the test method, disposed when it ends and thus
        // before this runs, so the server no longer uses the folder. A test that failed before
        // creating it leaves nothing to delete.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static ClientScreenRig ClientOf(int port, Preferences preferences) => new(preferences, new Dictionary<string, string>
    {
        [GameWorlds.ServerPortVariable] = port.ToString(),
        [LoginCredentialVault.BusAddressVariable] = "",
    }, SeaViewWindowTests.OpenWindow, hud: true);

    // The interface reads the game's input layer, which the test drives: one pointer for both.
    static SimulatedInput GameInput(ClientScreenRig client) => client.OnWorld(() =>
    {
        var input = new SimulatedInput();
        InputState.Current.Source = input;
        // With this source the buttons read the same InputState as the popup. Had the interface
        // kept its own pointer, a click on a button would not be seen by the outside-click check.
        client.Ui.InputSource = new InputStateSource(client.World);
        return input;
    });

    static void ClickAt(ClientScreenRig client, SimulatedInput input, Vector2 point)
    {
        // The pointer arrives a frame before the press, and press and release fall in separate
        // frames, so the interface sees a hover, a press and a release in turn.
        input.MousePosition = point;
        client.Frame();
        input.Press(KeyCode.Mouse0);
        client.Frame();
        input.Release(KeyCode.Mouse0);
        client.Frame();
    }

    static void Click(ClientScreenRig client, SimulatedInput input, Component target) => ClickAt(client, input, client.CenterOf(target));

    [DisplayFact]
    public void The_bazaar_button_opens_its_popup_whose_choices_open_the_market_and_the_auction()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ClientOf(server.Port, Preferences.InMemory());
        SailOutAsNewcomer(client, "Pazarci", ReconnectAtSeaTests.Password);
        var input = GameInput(client);
        var bar = client.Hud!.Shortcuts;
        var menu = client.OnWorld(() => bar.bazaarMenu!);
        var button = client.OnWorld(() => bar.auctionButton!);
        var popup = client.OnWorld(() => (RectTransform)menu.popup!.Transform);
        bool Shown() => client.OnWorld(() => popup.SceneObject.ActiveSelf);
        // The market lives in the field named auctionPanel, and the auction in
        // buttonItemTenderPanel. The field names do not tell them apart, so use these two helpers.
        bool MarketOpen() => client.OnWorld(() => bar.auctionPanel!.ActiveSelf);
        bool AuctionOpen() => client.OnWorld(() => bar.buttonItemTenderPanel!.ActiveSelf);
        Assert.True(client.OnWorld(() => button.Transform.Find(UICannonInventory.BazaarArrowName) != null), "the bazaar button carries no arrow");

        Click(client, input, button);
        Assert.True(Shown(), "the bazaar button did not open its popup");
        var (buttonRect, popupRect) = client.OnWorld(() => (((RectTransform)button.Transform).ScreenRect, popup.ScreenRect));
        // The last argument is a precision of one decimal place, which forgives small rounding in
        // the layout.
        Assert.Equal(buttonRect.Center.X, popupRect.Center.X, 1);
        // The bar stands on the bottom edge: the popup opens just above the button.
        Assert.Equal(buttonRect.YMax + ButtonPopupPlacement.Gap, popupRect.Y, 1);
        client.Shot("hudfinish-01-bazaar-popup.png");

        Click(client, input, client.OnWorld(() => menu.marketChoice!));
        Assert.True(MarketOpen(), "the market choice opened no market");
        Assert.False(Shown());
        // The underline marks the button whose window is open through its alpha: 1 for the bazaar
        // while the market is open, and 0 for the quests button, which proves that not every
        // button is marked.
        var underline = client.OnWorld(() => button.Transform.Find(NavalHudStylingLayout.UnderlineName)!.SceneObject.GetComponent<Image>()!);
        Assert.Equal(1, client.OnWorld(() => underline.Color.A));
        var quests = client.OnWorld(() => bar.questsButton!.Transform.Find(NavalHudStylingLayout.UnderlineName)!.SceneObject.GetComponent<Image>()!);
        Assert.Equal(0, client.OnWorld(() => quests.Color.A));
        client.Shot("hudfinish-02-market-from-popup.png");
        // The button has two roles: with the market or the auction open it closes that window, and
        // with neither open it shows or hides the popup.
        Click(client, input, button);
        Assert.False(MarketOpen(), "a press while the market is open left it open");
        Assert.Equal(0, client.OnWorld(() => underline.Color.A));
        Assert.False(Shown(), "a press while the market was open showed the popup");

        Click(client, input, button);
        Click(client, input, client.OnWorld(() => menu.auctionChoice!));
        Assert.True(AuctionOpen(), "the auction choice opened no auction");
        Assert.False(MarketOpen());
        Click(client, input, button);
        Assert.False(AuctionOpen(), "a press while the auction is open left it open");
        Assert.False(Shown(), "a press while the auction was open showed the popup");

        Click(client, input, button);
        Assert.True(Shown());
        // This press must hide the popup once. If the outside-click check also took the button for
        // outside, it would hide the popup first and the button would then show it again.
        Click(client, input, button);
        Assert.False(Shown(), "a second press on the button itself did not hide the popup once");
        Click(client, input, button);
        Assert.True(Shown(), "the press on the button counted as an outside click");

        // A point away from the bar and the popup, so this press counts as outside.
        ClickAt(client, input, new Vector2(300, 450));
        Assert.False(Shown(), "a click on the sea left the popup open");
        Click(client, input, button);
        input.Tap(KeyCode.Escape);
        client.Frame(2);
        Assert.False(Shown(), "Escape left the popup open");
        Assert.False(MarketOpen() || AuctionOpen());
    }

    [DisplayFact]
    public void A_stored_interface_scale_of_1_2_draws_the_hud_larger_and_0_7_smaller()
    {
        var preferences = Preferences.InMemory();
        // Stored before the client is created, because the window applies the stored scale as it
        // starts.
        preferences.SetFloat(ClientSettings.InterfaceScaleKey, 1.2f);
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ClientOf(server.Port, preferences);
        SailOutAsNewcomer(client, "Olcekci", ReconnectAtSeaTests.Password);
        var window = client.OnWorld(() => UIKeyListPanel.singleton!);
        var chat = client.OnWorld(() => (RectTransform)client.Hud!.Canvas.Find(UIKeyListPanelLayout.ChatWindowName)!);
        // The canvases are updated before measuring; otherwise the rectangle could still have the
        // size of the previous scale.
        float ChatWidth() => client.OnWorld(() => { client.Ui.UpdateCanvases(); return chat.ScreenRect.Width; });
        // Width is in canvas units, which the scale does not change, so it serves as the expected
        // screen width at scale 1 and is multiplied by 1.2 and 0.7 below.
        var designed = client.OnWorld(() => chat.Width);

        Assert.Equal(1.2f, client.OnWorld(() => window.InterfaceScale));
        var lantern = client.OnWorld(() => client.Hud!.Canvas.Find(NavalHudStylingLayout.LanternName)!.SceneObject.GetComponent<NavalLanternGlow>()!);
        var flicker = new HashSet<float>();
        // Add returns false for an alpha already seen, so the wait ends on the step that brings a
        // new value and makes at least three. A lantern stuck at one value would run into the
        // limit of 30.
        Assert.True(client.StepInRealTimeUntil(() => flicker.Add(client.OnWorld(() => lantern.Alpha)) && flicker.Count >= 3, 30), "the lantern did not flicker");
        Assert.All(flicker, alpha => Assert.InRange(alpha, 0, 1));
        Assert.Equal(1.2f, client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<Canvas>()!.ScaleFactor));
        Assert.Equal(designed * 1.2f, ChatWidth(), 1);
        client.Frame(2);
        client.Shot("hudfinish-03-scale-120.png");

        // OnWorld expects a function with a result, so the block returns a 0 that nobody reads.
        client.OnWorld(() => { window.ApplyInterfaceScale(0.7f); return 0; });
        client.Frame(2);
        Assert.Equal(designed * 0.7f, ChatWidth(), 1);
        client.Shot("hudfinish-04-scale-70.png");

        client.OnWorld(() => { window.ApplyInterfaceScale(1f); return 0; });
        client.Frame(2);
        Assert.Equal(designed, ChatWidth(), 1);
        // Back at scale 1, the shortcut bar must stand at its base position, with no shift left
        // over from the larger or smaller scale.
        Assert.Equal(0, client.OnWorld(() => ((RectTransform)client.Hud!.Shortcuts.panel!.Transform).AnchoredPosition.X));
        client.Shot("hudfinish-05-scale-100.png");
    }
}
