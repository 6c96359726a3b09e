/*
 * Buys one cannon through a client connected to a server and compares the ship's cannon stock,
 * gold, pearls, popup and log with their earlier values. Cannon_case picks the catalogue entry by
 * case name, bends the catalogue or the stock where a case needs it, then quotes and buys with the
 * helpers of MarketPurchaseTests. The starting stock and log count have to be read after that
 * setup and before the purchase, because the assertions check the difference from them.
 */
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.Tests.Economy;

/// <summary>Cannons bought in the market go to the cannon stock, only the allowed ones and only for gold.</summary>
public sealed class MarketCannonTests
{
    [Theory]
    [InlineData("the 40-calibre cannon", 40, 1, null)]
    [InlineData("the temporary shop's 50-calibre cannon", 50, 1, null)]
    [InlineData("a 50-calibre cannon from another category", 50, 0, null)]
    [InlineData("a cannon for pearls", 40, 0, null)]
    [InlineData("a cannon past the stock limit", 40, 0, "LOC:ui_cannon_error_limit")]
    public void Cannon_case(string name, int calibre, int added, string? answer)
    {
        using var rig = new TradeRig();
        var (client, ship) = rig.Captain("Anna", gold: 1_000_000);
        var popup = client.On(() => DialogLayout.Create().popup);
        var entry = name switch
        {
            "the 40-calibre cannon" => ("Cannons", "Cannon40", CurrencyType.Gold),
            "the temporary shop's 50-calibre cannon" => ("TemporaryShop", "Cannon50", CurrencyType.Gold),
            "a 50-calibre cannon from another category" => ("Cannons", "Cannon50", CurrencyType.Gold),
            "a cannon for pearls" => ("TemporaryShop", "Cannon40", CurrencyType.Coins),
            "a cannon past the stock limit" => ("Cannons", "Cannon40", CurrencyType.Gold),
            _ => throw new ArgumentException(name),
        };
        // Both sides get a catalogue that does hold the entry, so it can be found and quoted, and
        // the refusal comes from the purchase itself.
        if (name is "a 50-calibre cannon from another category" or "a cannon for pearls")
            MarketPurchaseTests.UseCatalogue(rig, client, ship, new ScriptableMarket
            {
                categories = [new MarketCategory { categoryName = entry.Item1, items = [MarketPurchaseTests.Entry(entry.Item2, entry.Item3, 5000)] }],
            });
        // With 999 owned, one more is past the limit. Of the three refused cases this is the one
        // that answers with a popup; the other two stay silent.
        if (name == "a cannon past the stock limit") rig.Rig.On(() => ship.playerEquipment!.cannonOwned40 = 999);
        // A million pearls rule out a shortage as the reason why the pearl case adds nothing.
        rig.Rig.On(() => ship.itemMall!.coins = 1_000_000);
        var stock = rig.Rig.On(() => ship.playerEquipment!.CannonOwned(calibre));
        var logs = rig.Rig.On(() => ship.logs.Count);

        var quote = MarketPurchaseTests.Quote(client, entry, 1);
        MarketPurchaseTests.Buy(client, entry, 1, quote);
        rig.Settle();

        Assert.Equal(stock + added, rig.Rig.On(() => ship.playerEquipment!.CannonOwned(calibre)));
        Assert.Equal(answer, client.On(() => popup.IsVisible ? popup.localizedMessage : null));
        // The cost is taken from the quote, so a new catalogue price does not break the test.
        Assert.Equal(1_000_000 - (added > 0 ? quote.totalCost : 0), rig.Gold(ship));
        Assert.Equal(1_000_000, rig.Rig.On(() => ship.itemMall!.coins));
        var newLogs = rig.Rig.On(() => ship.logs.Skip(logs).Select(l => l.message).ToList());
        Assert.Equal(added > 0 ? [$"LOC:ui_cannon_purchased|1|LOC:item_cannon{calibre}_name"] : [], newLogs);
        if (added > 0) Assert.Equal(1_000_000 - quote.totalCost, TradeRig.StoredGold(rig.DataPath, "Anna"));
    }
}
