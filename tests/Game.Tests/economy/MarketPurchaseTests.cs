/*
 * Sends market purchases from a client to a server and checks what each side ends up with.
 * Market_case prepares one situation by name, asks the client for a quote, may alter that quote,
 * sends it with the request and then compares popup, hold, pearls, gold and log. Quote, Buy,
 * IndexOf, UseCatalogue and Entry are shared with the cannon tests. Entries travel as category and
 * item indices, so client and server must use the same catalogue when a request is sent.
 */
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using Zav.Game.UI;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// Purchases in the market over loopback: the client's own quote buys, a quote the server would
/// not make is refused, and each refusal reaches the client's popup in red.
/// </summary>
public sealed class MarketPurchaseTests
{
    [Theory]
    [InlineData("a client quote buys", null)]
    [InlineData("exactly enough gold leaves none", null)]
    [InlineData("a quote made before the discount ran out", "LOC:ui_market_quote_changed")]
    [InlineData("the right cost with other items", "LOC:ui_market_quote_changed")]
    [InlineData("the right cost in another currency", "LOC:ui_market_quote_changed")]
    [InlineData("a price no quote can hold", "LOC:ui_market_error_quantity")]
    [InlineData("a full hold", "LOC:ui_market_error_full")]
    [InlineData("too few pearls", "LOC:ui_market_error_coin")]
    [InlineData("pearls without a premium balance", "LOC:ui_market_error_coin")]
    [InlineData("too little gold", "LOC:ui_market_error_gold")]
    [InlineData("two of a ship design", "LOC:ui_market_error_ship_owned")]
    [InlineData("a ship design already in the hold", "LOC:ui_market_error_ship_owned")]
    [InlineData("a ship design being sailed", "LOC:ui_market_error_ship_owned")]
    public void Market_case(string name, string? answer)
    {
        using var rig = new TradeRig();
        var (client, ship) = rig.Captain("Anna", gold: 10_000);
        var popup = client.On(() => DialogLayout.Create().popup);
        var potions = ("Potions", "Health Potion", CurrencyType.Gold);
        var pearls = ("Harpoons", "harpoon_004", CurrencyType.Coins);
        var kraken = ("Ships", "Kraken Hunter", CurrencyType.Gold);
        var bought = potions;
        var quantity = 1;
        // Applied to the client's fresh quote just before it is sent; the default sends it as it
        // is, and the forged or stale cases replace it.
        Func<MarketPurchaseQuote, MarketPurchaseQuote> change = q => q;
        var goldLeft = 10_000L;
        switch (name)
        {
            case "a client quote buys":
                // Two packs at 100 gold each, so 10,000 becomes 9,800.
                goldLeft -= 2 * 100;
                quantity = 2;
                break;
            case "exactly enough gold leaves none":
                rig.Rig.On(() => ship.gold = 100);
                goldLeft = 0;
                break;
            case "a quote made before the discount ran out":
            {
                rig.Rig.On(() => ship.premiumBonuses!.AddBonus("VIP", 1, 0, 0));
                bought = ("Supplies", "Powder", CurrencyType.Gold);
                // The bonus is set on the server, so the client's quote can hold the discount only
                // once the bonus has reached the client.
                Assert.True(rig.Rig.StepUntil(() => client.On(() => client.OwnShip!.premiumBonuses!.HasBonus("VIP"))));
                var quote = Quote(client, bought, 1);
                // Ends the bonus on the server after the quote was taken. The order matters:
                // quoted later, the price could already be the full one and nothing would be
                // stale.
                rig.Rig.On(() => ship.premiumBonuses!.activeBonuses["VIP"] = 0);
                // Ignores the fresh quote made further down and sends the discounted one kept
                // here.
                change = _ => quote;
                break;
            }
            case "the right cost with other items":
                // Cost and currency still match, which shows that the server compares the number
                // of items as well.
                change = q => q with { totalItems = q.totalItems + 1 };
                break;
            case "the right cost in another currency":
                change = q => q with { currency = CurrencyType.Coins };
                break;
            case "a price no quote can hold":
                // As a full discount does, an overflowing price leaves the server without a quote.
                UseCatalogue(rig, client, ship, new ScriptableMarket
                {
                    categories = [new MarketCategory { categoryName = "Potions", items = [Entry("Health Potion", CurrencyType.Gold, long.MaxValue / 2)] }],
                });
                // Half of long.MaxValue still fits when doubled, but three times it overflows, so
                // three is the smallest quantity that does.
                quantity = 3;
                break;
            case "a full hold":
                rig.FillHoldLeaving(ship, free: 0);
                break;
            case "too few pearls":
                rig.Rig.On(() => ship.itemMall!.coins = 99);
                bought = pearls;
                break;
            case "pearls without a premium balance":
                // Cuts the link from the market component alone. The ship's own itemMall stays, so
                // the pearl balance can still be read before and after.
                rig.Rig.On(() => ship.GetComponent<PlayerMarket>()!.itemMall = null);
                bought = pearls;
                break;
            case "too little gold":
                // One gold short of the pack price of 100, the counterpart of the case with
                // exactly enough.
                rig.Rig.On(() => ship.gold = 99);
                goldLeft = 99;
                break;
            case "two of a ship design":
                UseCatalogue(rig, client, ship, ShipCatalogue());
                bought = kraken;
                // The ship owns no such design here, so the quantity of two is the reason for the
                // refusal.
                quantity = 2;
                break;
            case "a ship design already in the hold":
                UseCatalogue(rig, client, ship, ShipCatalogue());
                rig.Put(ship, 5, "Kraken Hunter", 1);
                bought = kraken;
                break;
            case "a ship design being sailed":
                UseCatalogue(rig, client, ship, ShipCatalogue());
                // The design sits in an equipment slot and not in the hold, so looking through the
                // hold alone would miss it.
                rig.Rig.On(() => ship.equipment!.slots[2] = new ItemSlot(TradeRig.ItemOf("Kraken Hunter"), 1));
                bought = kraken;
                break;
            default:
                throw new ArgumentException(name);
        }
        // Read after the switch, since several cases change the pearls or the hold while they set
        // up.
        var coinsBefore = rig.Rig.On(() => ship.itemMall!.coins);
        var holdBefore = rig.Hold(ship);

        var approved = change(Quote(client, bought, quantity));
        Buy(client, bought, quantity, approved);
        rig.Settle();

        Assert.Equal(answer, client.On(() => popup.IsVisible ? popup.localizedMessage : null));
        if (answer != null)
        {
            Assert.True(client.On(() => popup.localizedError));
            // A refusal must leave no trace: the hold and the pearls are the same as before the
            // request.
            Assert.Equal(holdBefore, rig.Hold(ship));
            Assert.Equal(coinsBefore, rig.Rig.On(() => ship.itemMall!.coins));
            if (bought.Item3 == CurrencyType.Gold && name != "a quote made before the discount ran out") Assert.Equal(goldLeft, rig.Gold(ship));
            return;
        }
        Assert.Equal(goldLeft, rig.Gold(ship));
        // One potion pack holds five pieces: a quantity of 2 gives "0:Health Potion x10", in the
        // first slot.
        Assert.Equal([$"0:Health Potion x{5 * quantity}"], rig.Hold(ship));
        var cost = (10_000 - goldLeft).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // This case started with 100 gold and not 10,000, so the subtraction above would give
        // 10000 where 100 was paid.
        if (name == "exactly enough gold leaves none") cost = "100";
        Assert.Contains($"[Market] Anna bought {5 * quantity}x Health Potion for {cost} Gold.", rig.Lines);
        Assert.Contains(rig.Rig.On(() => ship.logs.ToList()), l => l.message == $"LOC:ui_market_purchase_log|{cost}|LOC:ui_market_currency_gold|{5 * quantity}|{CannonLocalization.MessageName("Health Potion")}");
    }

    /// <summary>
    /// Makes the quote on the client from its own copy of the catalogue. The result of TryQuote is
    /// dropped on purpose of the overflow case, which still needs something to send when no quote
    /// can be made.
    /// </summary>
    internal static MarketPurchaseQuote Quote(SessionClient client, (string category, string item, CurrencyType currency) entry, int quantity) => client.On(() =>
    {
        var market = client.OwnShip!.GetComponent<PlayerMarket>()!;
        var (c, i) = IndexOf(market.marketConfig!, entry);
        market.TryQuote(c, i, quantity, out var quote);
        return quote;
    });

    /// <summary>
    /// Looks the indices up again on the client and sends them with the given quote, which need not
    /// be one the client would make now. It does not wait for the server; callers settle the rig
    /// before they assert.
    /// </summary>
    internal static void Buy(SessionClient client, (string category, string item, CurrencyType currency) entry, int quantity, MarketPurchaseQuote quote) => client.On(() =>
    {
        var market = client.OwnShip!.GetComponent<PlayerMarket>()!;
        var (c, i) = IndexOf(market.marketConfig!, entry);
        market.RequestBuy(c, i, quantity, quote);
    });

    internal static (int category, int item) IndexOf(ScriptableMarket market, (string category, string item, CurrencyType currency) entry)
    {
        var c = Array.FindIndex(market.categories, x => x.categoryName == entry.category);
        // Item name and currency must both match, so an item offered for gold and for pearls gives
        // two different entries. The first match wins.
        var i = market.categories[c].items.FindIndex(x => x.item?.name == entry.item && x.currencyType == entry.currency);
        Assert.True(c >= 0 && i >= 0, "no entry " + entry);
        return (c, i);
    }

    /// <summary>The catalogue both sides of one captain use from now on.</summary>
    internal static void UseCatalogue(TradeRig rig, SessionClient client, Player ship, ScriptableMarket catalogue)
    {
        // The server's ship and the client's own ship have separate market components. Changing
        // one alone would make the same indices mean different entries on the two sides.
        rig.Rig.On(() => ship.GetComponent<PlayerMarket>()!.marketConfig = catalogue);
        client.On(() => client.OwnShip!.GetComponent<PlayerMarket>()!.marketConfig = catalogue);
    }

    /// <summary>
    /// Builds an entry with packs of one piece at a fixed price, so the quantity bought equals the
    /// pieces received.
    /// </summary>
    internal static MarketItem Entry(string item, CurrencyType currency, long price) => new()
    {
        item = TradeRig.ItemOf(item).data, currencyType = currency, price = price, packSize = 1, fixedPrice = true,
    };

    static ScriptableMarket ShipCatalogue() => new()
    {
        categories = [new MarketCategory { categoryName = "Ships", items = [Entry("Kraken Hunter", CurrencyType.Gold, 1000)] }],
    };
}
