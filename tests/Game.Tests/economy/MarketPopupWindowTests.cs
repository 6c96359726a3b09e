/*
 * Drives a refused purchase from the server's answer to the pixels of a real client window. The
 * test leaves the server's ship with 10 gold, lets the client quote and request a potion, then
 * steps until the popup shows and checks its text, colour, a saved screenshot and the untouched
 * gold. Server state is reached through OnServer and client state through OnClient.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Economy;

/// <summary>A market refusal in the client's window under Xvfb: the shared popup shows it in bold red, kept as a screenshot.</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class MarketPopupWindowTests
{
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav market test");

    [DisplayFact]
    public void A_purchase_the_gold_does_not_cover_comes_back_as_the_red_popup()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        session.OnServer(() => session.ServerShip!.gold = 10);
        session.OnClient(() =>
        {
            var market = session.Ship.GetComponent<PlayerMarket>()!;
            var category = Array.FindIndex(market.marketConfig!.categories, c => c.categoryName == "Potions");
            // The quote succeeds although 10 gold cannot pay for it: quoting does not look at the
            // purse, so the refusal has to come back from the server.
            Assert.True(market.TryQuote(category, 0, 1, out var quote));
            market.RequestBuy(category, 0, 1, quote);
        });
        Assert.True(client.StepUntil(() => session.Popup.IsVisible), "no popup came");
        client.StepFor(0.3);

        var expected = session.OnClient(() => LocalizationManager.Get("ui_market_error_gold"));
        // The expected text is looked up by key, so the test holds in whichever language the
        // client runs.
        Assert.Equal("<b>" + expected + "</b>", session.Popup.messageText!.Text);
        Assert.Equal(UIPopup.ErrorColor, session.Popup.messageText.Color);
        var path = client.Shot("market-01-refused-red-popup.png");
        Assert.True(File.Exists(path));
        Assert.Equal(10L, session.OnServer(() => session.ServerShip!.gold));
    }
}
