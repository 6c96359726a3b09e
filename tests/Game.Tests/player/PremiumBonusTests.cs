/*
 * Checks how long premium bonuses run and what the running ones do to respawn, damage, health,
 * market and repair numbers. The content folder supplies three bonus items, and a key of
 * activeBonuses takes effect through the item whose bonusType equals it. The dictionary holds end
 * times in Unix seconds, so tests write them directly to make a bonus running or expired, or go
 * through Add to test the extension itself. The last test uses a world that is only a client.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>Premium bonuses: extending, clamping, and the numbers of running bonus items.</summary>
[Collection(ContentCollection.Name)]
public sealed class PremiumBonusTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the items are active before the world and the
    /// component exist. Lazy carries a respawn multiplier with modifyRespawn off and a negative
    /// discount, two values that must have no effect.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Items/VIP", """{ "$type": "ScriptableBonusItem", "bonusType": "VIP", "modifyRespawn": true, "respawnTimeMultiplier": 0.5, "bonusHealth": 100, "damageBonusPercent": 25, "marketDiscountPercent": 60, "repairAmountMultiplier": 2 }""")
        .Write("Items/Gold", """{ "$type": "ScriptableBonusItem", "bonusType": "Gold", "modifyRespawn": true, "respawnTimeMultiplier": 0.1, "marketDiscountPercent": 60, "repairAmountMultiplier": 1.5 }""")
        .Write("Items/Lazy", """{ "$type": "ScriptableBonusItem", "bonusType": "Lazy", "modifyRespawn": false, "respawnTimeMultiplier": 0.2, "marketDiscountPercent": -70 }""")
        .Activate();
    readonly EntityTestWorld world = new();
    readonly PlayerPremiumBonuses bonuses;

    public PremiumBonusTests() => bonuses = world.Add<PlayerPremiumBonuses>("Anne");

    public void Dispose()
    {
        world.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Read from the world's clock in whole seconds, the unit of the end times in activeBonuses.
    /// </summary>
    long Now => new DateTimeOffset(world.Clock.UtcNow).ToUnixTimeSeconds();

    void Add(string type, int days, int hours = 0, int minutes = 0)
    {
        using (world.World.Enter()) bonuses.AddBonus(type, days, hours, minutes);
    }

    [Fact]
    public void A_running_bonus_is_extended_and_an_expired_one_starts_now()
    {
        // Five days left plus 30 added make 35 days, or 3,024,000 seconds.
        bonuses.activeBonuses["VIP"] = Now + 5 * 86400;
        Add("VIP", 30);
        Assert.Equal(35 * 86400L, bonuses.GetBonusRemainingSeconds("VIP"));

        // The bonus ended a day ago. The 30 days count from now; counted from the old end they
        // would leave only 29.
        bonuses.activeBonuses["VIP"] = Now - 86400;
        Add("VIP", 30);
        Assert.Equal(Now + 30 * 86400L, bonuses.GetBonusEndTime("VIP"));
        Assert.True(bonuses.HasBonus("VIP"));
    }

    /// <summary>
    /// Even counted from 1970, 3,000,000 days end after the year 9999, the last that a .NET date
    /// can hold. The second Add starts from the limit itself and must neither pass it nor wrap
    /// round.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(3_000_000, 0, 0)]
    public void A_huge_duration_stops_at_the_latest_date_that_formats(int days, int hours, int minutes)
    {
        Add("VIP", days, hours, minutes);
        Assert.Equal(PlayerPremiumBonuses.LatestEndTime, bonuses.GetBonusEndTime("VIP"));
        Add("VIP", days, hours, minutes);
        Assert.Equal(PlayerPremiumBonuses.LatestEndTime, bonuses.GetBonusEndTime("VIP"));
    }

    [Fact]
    public void Negative_durations_add_nothing()
    {
        // Negative parts count as zero, so the end time is exactly now, and a bonus that ends now
        // no longer counts as running.
        Add("VIP", -10, -5, -1);
        Assert.Equal(Now, bonuses.GetBonusEndTime("VIP"));
        Assert.False(bonuses.HasBonus("VIP"));
    }

    [Fact]
    public void Running_items_change_the_numbers_and_expired_or_unmatched_types_do_not()
    {
        Assert.Equal((1f, 5f, 1f, 0), (bonuses.GetRespawnTimeMultiplier(), bonuses.GetRespawnSeconds(), bonuses.GetDamageMultiplier(), bonuses.GetHealthBonus(1000)));
        bonuses.activeBonuses["VIP"] = Now + 60;
        bonuses.activeBonuses["Nothing"] = Now + 60;
        // VIP halves the 5 seconds to 2.5, its 25 percent gives 1.25 and its health is a flat 100.
        // "Nothing" runs too, but no item has that type.
        Assert.Equal((0.5f, 2.5f, 1.25f, 100), (bonuses.GetRespawnTimeMultiplier(), bonuses.GetRespawnSeconds(), bonuses.GetDamageMultiplier(), bonuses.GetHealthBonus(1000)));
        Assert.Equal(0.4f, bonuses.GetMarketDiscountMultiplier(), 4);
        Assert.Equal(2f, bonuses.GetRepairAmountMultiplier());

        bonuses.activeBonuses["Gold"] = Now + 60;
        // With VIP and Gold both running, respawn takes Gold's 0.1 and not the product 0.05. The
        // discounts add up to 120 percent and stop at 100, which leaves 0, while the repair
        // multipliers are multiplied: 2 * 1.5 = 3.
        Assert.Equal(0.1f, bonuses.GetRespawnTimeMultiplier(), 4);
        Assert.Equal(0f, bonuses.GetMarketDiscountMultiplier(), 4);
        Assert.Equal(3f, bonuses.GetRepairAmountMultiplier(), 4);

        bonuses.activeBonuses["VIP"] = Now - 1;
        bonuses.activeBonuses["Gold"] = Now - 1;
        bonuses.activeBonuses["Lazy"] = Now + 60;
        // Lazy's 0.2 is ignored because modifyRespawn is false, and its discount of -70 must not
        // raise the price to 1.7.
        Assert.Equal((1f, 1f), (bonuses.GetRespawnTimeMultiplier(), bonuses.GetMarketDiscountMultiplier()));
    }

    [Fact]
    public void Adding_a_bonus_on_a_client_is_refused()
    {
        using var client = new EntityTestWorld(server: false, client: true);
        var other = client.Add<PlayerPremiumBonuses>();
        using (client.World.Enter()) other.AddBonus("VIP", 1, 0, 0);
        Assert.Empty(other.activeBonuses);
        Assert.Contains(client.Warnings, w => w.Contains("AddBonus"));
    }
}
