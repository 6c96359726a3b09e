/*
 * Checks how the market window prices, draws and sells its rows. The price, category and quantity
 * tests call UIMarket's static helpers directly and need at most a bare canvas, on which
 * UIMarketSlot.Create builds a row. The last two tests run a HudSession, which pairs a client with
 * an in-memory server: they open the market panel, step frames so that rows appear, read the UI
 * through OnClient and change the ship through OnServer. Order matters there, since the catalogue
 * is replaced before the panel opens and commands are awaited before they are counted.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Bazaar;

/// <summary>
/// The market window's rules: which rows read as discounted and how their price group makes room
/// for the struck-out original, the category names, the pack buttons, and, with a captain at sea on
/// the in-memory server, the quantities and quotes that send nothing and the owned line's refresh.
/// </summary>
public sealed class MarketWindowTests
{
    static readonly Color Gold = new(1, 0.9216f, 0.0157f, 1);

    /// <summary>
    /// An unknown name throws here, so a renamed item stops the test during setup instead of
    /// handing a null item to the price code.
    /// </summary>
    static ScriptableItem Shipped(string name) => ScriptableItem.TryGetByName(name, out var item) ? item : throw new InvalidOperationException(name);

    static MarketItem Offer(string item, long price) => new() { item = Shipped(item), price = price, packSize = 1, fixedPrice = true, currencyType = CurrencyType.Gold };

    /// <summary>Multiplier, item and price; the payable price, the percent and whether the row reads discounted.</summary>
    public static TheoryData<float, string, long, long, int, bool> Prices => new()
    {
        { 1f, "Health Potion", 1000, 1000, 0, false },
        { 0.75f, "Health Potion", 1000, 750, 25, true },
        { 0.996f, "Health Potion", 1000, 996, 0, false },
        { 0.5f, "Cannon40", 1, 1, 50, false },
        { 0.5f, "Health Potion", 1, 1, 50, false },
        { 0.875f, "Health Potion", 1000, 875, 12, true },
        { 0.125f, "Health Potion", 1000, 125, 88, true },
    };

    /// <summary>
    /// The data sits on the edges of the rule. 0.996 lowers 1000 to 996, but 0.4 percent rounds to
    /// 0, so the row stays undiscounted. 0.5 on a price of 1 gives 50 percent while the payable
    /// price remains 1, so nothing is struck out. Halves go to the even neighbour: 12.5 becomes 12
    /// and 87.5 becomes 88.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prices))]
    public void A_row_is_discounted_only_with_a_percent_above_0_and_a_lower_payable_price(float multiplier, string item, long price, long payable, int percent, bool discounted)
    {
        var offer = UIMarket.Price(Offer(item, price), multiplier);
        Assert.Equal(new UIMarket.OfferPrice(price, payable, percent), offer);
        using var ui = new UiTestHarness();
        var slot = UIMarketSlot.Create((RectTransform)ui.Canvas().Transform);
        slot.SetPrice(offer.original, offer.payable, offer.discountPercent, Gold);

        Assert.Equal(UIMarketSlot.Amount(payable), slot.priceText!.Text);
        Assert.Equal(discounted ? UIMarketSlot.DiscountColor : Gold, slot.priceText.Color);
        Assert.Equal(discounted, slot.originalPriceText!.SceneObject.ActiveSelf);
        // Without a discount the original's text is empty as well as inactive, so no old figure
        // can linger on the row.
        Assert.Equal(discounted ? UIMarketSlot.Amount(price) : "", slot.originalPriceText.Text);
        var owned = (RectTransform)slot.ownedAmountText!.Transform.Parent!;
        var group = (RectTransform)slot.priceText.Transform.Parent!;
        Assert.Equal(UIMarketSlot.PriceGroupName, group.Name);
        // The group hangs 2 units under the owned line, or 27 with a discount. The extra 25 hold
        // the original price, whose label is 24 high, and the group gives back part of that by
        // shrinking from 44 to 30.
        Assert.Equal(owned.AnchoredPosition.Y - owned.Size.Y - (discounted ? 27 : 2), group.AnchoredPosition.Y, 3);
        Assert.Equal(discounted ? 30 : 44, group.Size.Y, 3);
        // The layout element has to repeat the height set on the rectangle, or a layout pass could
        // size the group differently.
        Assert.Equal(discounted ? 30 : 44, group.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight, 3);
    }

    [Fact]
    public void The_original_price_and_its_strike_are_made_once_beside_the_owned_group_and_the_strike_spans_the_figure()
    {
        using var ui = new UiTestHarness();
        var slot = UIMarketSlot.Create((RectTransform)ui.Canvas().Transform);
        slot.SetPrice(1000, 750, 25, Gold);
        var original = slot.originalPriceText!;
        // The owned text sits in a group of its own, so the element shared with the original price
        // is two parents up.
        var info = (RectTransform)slot.ownedAmountText!.Transform.Parent!.Parent!;
        Assert.Same(info, original.Transform.Parent);
        Assert.Equal(UIMarketSlot.OriginalPriceName, original.Name);
        Assert.Equal("1.000", original.Text);
        Assert.Equal((20f, Engine.Text.FontStyle.Bold, Gold, false), (original.FontSize, original.FontStyle, original.Color, original.RaycastTarget));
        Assert.Equal(new Vector2(0.5f, 1), original.RectTransform.Pivot);
        Assert.Equal(24, original.RectTransform.Size.Y, 3);
        var strike = slot.originalPriceStrike!;
        Assert.Equal(UIMarketSlot.StrikeName, strike.Name);
        Assert.Same(original.Transform, strike.Transform.Parent);
        // The width is taken from the text's preferred width plus 4, so a longer figure gets a
        // longer strike.
        Assert.Equal(new Vector2(original.PreferredWidth + 4, 1.3f), strike.RectTransform.Size);
        Assert.Equal(new Vector2(0, 1), strike.RectTransform.AnchoredPosition);
        Assert.Equal(Gold, strike.Color);

        // A row that lost its references finds the same elements again instead of stacking new ones.
        slot.originalPriceText = null;
        slot.originalPriceStrike = null;
        // Equal prices hide the original, yet the call must still find both elements and fill the
        // two references again.
        slot.SetPrice(1000, 1000, 0, Gold);
        Assert.Same(original, slot.originalPriceText);
        Assert.Same(strike, slot.originalPriceStrike);
        // Counting children by name catches a second label, which the reference checks above would
        // miss if one were added beside the first.
        Assert.Single(Enumerable.Range(0, info.ChildCount), i => info.GetChild(i).Name == UIMarketSlot.OriginalPriceName);
        Assert.False(original.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Matching is exact and case-sensitive: "Harpoon" has a key, while "Harpoons" and
    /// "cannonballs" come back unchanged. The spellings "Cannonbals" and "Cannonballs" lead to the
    /// same key.
    /// </summary>
    [Theory]
    [InlineData("Cannonbals", "ui_market_category_cannonballs")]
    [InlineData("Cannonballs", "ui_market_category_cannonballs")]
    [InlineData("Harpoon", "ui_market_category_harpoons")]
    [InlineData("Equipment", "ui_market_category_equipment")]
    [InlineData("Special", "ui_market_category_special")]
    [InlineData("TemporaryShop", "ui_market_category_temporary")]
    [InlineData("Harpoons", null)]
    [InlineData("cannonballs", null)]
    public void Known_categories_show_their_key_and_any_other_its_own_name(string category, string? key) =>
        Assert.Equal(key == null ? category : LocalizationManager.Get(key), UIMarket.CategoryName(category));

    /// <summary>
    /// Plus counts unreadable text as 0, so "" and "x" both become "1". Minus returns such text
    /// untouched and lowers a number only when it is above 1, which is why "0" stays "0" and "2"
    /// becomes "1".
    /// </summary>
    [Theory]
    [InlineData("1", "2", "1")]
    [InlineData("2", "3", "1")]
    [InlineData("", "1", "")]
    [InlineData("x", "1", "x")]
    [InlineData("0", "1", "0")]
    [InlineData("999999999", "1000000000", "999999998")]
    public void Plus_adds_one_to_any_text_and_minus_stops_at_one(string typed, string plus, string minus)
    {
        Assert.Equal(plus, UIMarket.Increased(typed));
        Assert.Equal(minus, UIMarket.Decreased(typed));
    }

    [Fact]
    public void Bad_quantities_an_unquotable_cannonball_and_a_closed_market_send_nothing_and_a_confirmed_quote_is_sent_as_shown()
    {
        using var session = new HudSession();
        var client = session.Client;
        var market = session.OnClient(() => client.Hud!.Canvas.SceneObject.GetComponent<UIMarket>()!);
        var dialog = client.Scene.Confirmation;
        // The catalogue goes in before the panel is activated, because the rows read below come
        // from it: row 0 is the potion, row 1 the cannonball.
        session.OnClient(() =>
        {
            // The captain's own copy of the catalogue, with the never-ending basic cannonball (no quote is made for it) beside the potions.
            session.Ship.GetComponent<PlayerMarket>()!.marketConfig = new ScriptableMarket
            {
                categories = [new MarketCategory { categoryName = "Potions", items = [Offer("Health Potion", 100), Offer(AmmoItem.BasicCannonballName, 100)] }],
            };
            market.panel!.SetActive(true);
        });
        client.Frame(2);
        // The slot is fetched anew on each call, so a row rebuilt between two steps is not read
        // through an old reference.
        UIMarketSlot Row(int i) => session.OnClient(() => market.itemContent!.GetChild(i).SceneObject.GetComponent<UIMarketSlot>()!);
        Assert.Equal("1", session.OnClient(() => Row(0).amountInput!.Text));
        Assert.Equal("x1", session.OnClient(() => Row(0).amountText!.Text));

        foreach (var typed in new[] { "0", "-2", "abc" })
        {
            // Hiding the popup first means the message checked below must come from this click and
            // not from the previous turn of the loop.
            session.OnClient(() => { session.Popup.Hide(); Row(0).amountInput!.Text = typed; });
            client.Click(Row(0).buyButton!);
            Assert.Equal("LOC:ui_market_error_quantity", session.OnClient(() => session.Popup.IsVisible ? session.Popup.localizedMessage : null));
            Assert.False(session.OnClient(() => dialog.IsVisible), typed + " asked for a confirmation");
        }
        session.OnClient(() => session.Popup.Hide());
        // Row 1's quantity was never touched, so here the quantity message stands for the missing
        // quote and not for bad input.
        client.Click(Row(1).buyButton!);
        Assert.Equal("LOC:ui_market_error_quantity", session.OnClient(() => session.Popup.IsVisible ? session.Popup.localizedMessage : null));
        Assert.False(session.OnClient(() => dialog.IsVisible));

        session.OnClient(() => { session.Popup.Hide(); Row(0).amountInput!.Text = "3"; });
        client.Click(Row(0).buyButton!);
        Assert.True(session.OnClient(() => dialog.IsVisible));
        // The market closes while the quote is still open, so confirming it must not buy anything.
        session.OnClient(() => market.panel!.SetActive(false));
        client.Click(dialog.confirmButton!);
        // Pending commands are given time to arrive, otherwise a count of 0 could merely mean that
        // the purchase was still on its way.
        session.AwaitCommands();
        Assert.Equal(0, session.Received(typeof(PlayerMarket), nameof(PlayerMarket.CmdBuyMarketItem)));

        session.OnClient(() => market.panel!.SetActive(true));
        client.Frame();
        client.Click(Row(0).buyButton!);
        client.Click(dialog.confirmButton!);
        session.AwaitCommands();
        // The count covers the session so far, so 1 also shows that the earlier confirmation did
        // not arrive late.
        Assert.Equal(1, session.Received(typeof(PlayerMarket), nameof(PlayerMarket.CmdBuyMarketItem)));
    }

    [Fact]
    public void The_owned_line_follows_the_hold_every_quarter_second_grouped_with_dots_in_any_language()
    {
        // English groups digits with commas, so a dot in the owned line shows that the figure
        // ignores the language's own format.
        using var session = new HudSession(language: "EN");
        var client = session.Client;
        var market = session.OnClient(() => client.Hud!.Canvas.SceneObject.GetComponent<UIMarket>()!);
        session.OnClient(() => market.panel!.SetActive(true));
        client.Frame(2);
        var potions = session.OnClient(() => Array.FindIndex(market.marketConfig!.categories, c => c.categoryName == "Potions"));
        session.OnClient(() => market.SelectCategory(potions));
        var row = session.OnClient(() => market.itemContent!.GetChild(0).SceneObject.GetComponent<UIMarketSlot>()!);
        string Owned() => session.OnClient(() => row.ownedAmountText!.Text);
        long Held() => session.OnClient(() => ItemOwnership.Count(session.Ship, row.boundItem));
        var before = Held();
        Assert.Equal(session.OnClient(() => LocalizationManager.Get("ui_product_owned", UIMarketSlot.Amount(before))), Owned());

        // Adding 1000 guarantees a figure of at least four digits, so the final check for a dot
        // holds whatever the ship held before.
        session.OnServer(() => session.ServerShip!.inventory!.Add(new Item(Shipped("Health Potion")), 1000));
        // Frames of zero seconds let the server's change reach the client without advancing the
        // refresh timer.
        Assert.True(client.StepUntil(() => Held() == before + 1000, frameSeconds: 0));
        // The hold has already changed here, but with no time passed the line must still show the
        // old amount.
        client.Frame(3, 0);
        Assert.Equal(session.OnClient(() => LocalizationManager.Get("ui_product_owned", UIMarketSlot.Amount(before))), Owned());
        client.Frame(1, UIMarketSlot.OwnedRefreshSeconds);
        Assert.Equal(session.OnClient(() => LocalizationManager.Get("ui_product_owned", UIMarketSlot.Amount(before + 1000))), Owned());
        Assert.Contains(".", Owned());
    }
}
