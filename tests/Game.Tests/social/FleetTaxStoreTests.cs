/*
 * Fleets are founded on one UTC day, the rig's clock is moved past midnight, and the tax is
 * collected for one fleet or for those due. Results are read from character gold, the treasury
 * row, the ledger and the news of category Vergi. The order matters: a treasury counts its
 * founding day as already taxed, so fleets must be stored before the clock moves if they are to
 * pay. The emblem test uses the same clock for its revisions.
 */
using System.Globalization;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// The daily tax and the emblem store on a real SQLite file, called as the treasury service and
/// the rate command call them: amounts, the ledger, who is skipped, once per day and member.
/// </summary>
public sealed class FleetTaxStoreTests : IDisposable
{
    static readonly DateTime Founded = new(2026, 12, 17, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Five seconds into the next UTC day is enough to make the tax due; no full 24 hours have to
    /// pass.
    /// </summary>
    static readonly DateTime AfterMidnight = new(2026, 12, 18, 0, 0, 5, DateTimeKind.Utc);

    readonly FleetRig rig = new(0);

    public FleetTaxStoreTests() => rig.ServerClock.UtcNow = Founded;

    public void Dispose() => rig.Dispose();

    Game.Database.Database Store => rig.Store;

    void StoredFleet(string name, int id, int percent, params (string member, long? gold)[] members) => rig.StoredFleet(name, id, percent, members);

    long Gold(string name) => rig.Db.Find<characters>(name)!.gold;

    /// <summary>
    /// Entries come back in the order they were inserted, which lets the tests check the order in
    /// which members were taxed.
    /// </summary>
    List<GuildTreasuryEntry> Ledger() => rig.Db.Query<GuildTreasuryEntry>("SELECT * FROM GuildTreasuryEntry ORDER BY rowid");

    List<string?> TaxNews() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='Vergi' ORDER BY id").Select(n => n.message).ToList();

    /// <summary>
    /// The amount is rounded down: 19 at 5 percent is 0.95 and gives 0. Negative gold gives 0, and
    /// the rate is held between 0 and 10, so 25 percent of 100 yields 10. Multiplying long.MaxValue
    /// by 10 first would overflow a long.
    /// </summary>
    [Theory]
    [InlineData(1_234_567, 10, 123_456)]
    [InlineData(1234, 10, 123)]
    [InlineData(99, 10, 9)]
    [InlineData(19, 5, 0)]
    [InlineData(99, 1, 0)]
    [InlineData(-50, 10, 0)]
    [InlineData(long.MaxValue, 10, 922_337_203_685_477_580)]
    [InlineData(100, 25, 10)]
    [InlineData(100, -3, 0)]
    public void The_tax_is_the_floor_of_gold_times_the_rate_within_ten_percent_and_never_overflows(long gold, int percent, long tax) =>
        Assert.Equal(tax, Game.Database.Database.DailyTax(gold, percent));

    [Theory]
    [InlineData("en-US", "12,345")]
    [InlineData("tr-TR", "12.345")]
    public void A_day_taxes_each_stored_member_once_with_a_ledger_entry_even_of_zero_and_one_news_line(string culture, string sum)
    {
        // The news groups digits by the current culture, so the old one is restored in the finally
        // block to keep it from leaking into other tests.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            rig.OnServer(() =>
            {
                // At 1 percent, Off pays 12,345 of 1,234,567 and Tiny pays 0 of 99. Neg pays 0 and
                // his -50 becomes 0. Gone, given no gold, and Del, marked deleted, get no ledger
                // entry.
                StoredFleet("Sea", 1000, 1, ("Off", 1_234_567), ("Tiny", 99), ("Neg", -50), ("Gone", null), ("Del", 500));
                rig.Db.Execute("UPDATE characters SET deleted=1 WHERE name='Del'");
                Store.CollectGuildTax("Sea", 1000);
                Assert.Empty(Ledger());

                rig.ServerClock.UtcNow = AfterMidnight;
                Store.CollectGuildTax("Sea", 1000);
                // The repeated call must add nothing: the treasury's last tax day is already
                // 2026-12-18.
                Store.CollectGuildTax("Sea", 1000);

                var utc = new DateTimeOffset(AfterMidnight).ToUnixTimeSeconds();
                var fund = Store.GetGuildTreasury("Sea", 1000).fundId;
                Assert.Equal(
                    [("tax:2026-12-18:Off", "Off", 12_345L), ("tax:2026-12-18:Tiny", "Tiny", 0L), ("tax:2026-12-18:Neg", "Neg", 0L)],
                    Ledger().Select(e => (e.key, e.character, e.amount)));
                Assert.All(Ledger(), e => Assert.Equal((fund, "daily_tax", utc, "%1 • 2026-12-18 UTC"), (e.fundId, e.operation, e.utc, e.detail)));
                Assert.Equal((1_222_222L, 99L, 0L, 500L), (Gold("Off"), Gold("Tiny"), Gold("Neg"), Gold("Del")));
                var treasury = rig.Db.Find<GuildTreasuryRecord>("Sea")!;
                Assert.Equal((12_345L, "2026-12-18", 12_345L), (treasury.balance, treasury.lastTaxDay, treasury.lastTaxCollected));
                Assert.Equal([$"Günlük vergi tahsilatı tamamlandı: {sum} altın kasaya aktarıldı. Oran: %1. Kesim: 2026-12-18 00:00 UTC."], TaxNews());
            });
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void A_member_who_moved_to_another_fleet_on_the_day_he_was_taxed_is_not_taxed_there_again()
    {
        rig.OnServer(() =>
        {
            StoredFleet("First", 1000, 10, ("Lead1", 1000), ("Mover", 1000));
            StoredFleet("Second", 1001, 10, ("Lead2", 1000));
            rig.ServerClock.UtcNow = AfterMidnight;
            Store.CollectGuildTax("First", 1000);

            // Mover has paid 100 in First and is then moved by saving both fleets. The ledger key
            // holds day and character but no fleet, so his payment still counts when Second is
            // taxed, and Second receives just Lead2's 100.
            Store.SaveGuild(Store.LoadGuild("First") with { members = [new GuildMember { name = "Lead1", rank = GuildRank.Master }] }, useTransaction: true);
            var second = Store.LoadGuild("Second");
            Store.SaveGuild(second with { members = [.. second.members!, new GuildMember { name = "Mover" }] }, useTransaction: true);
            Assert.Empty(Store.CollectDueGuildTaxes());

            Assert.Equal([("Lead1", 100L), ("Mover", 100L), ("Lead2", 100L)], Ledger().Select(e => (e.character, e.amount)));
            Assert.Equal((900L, 100L), (Gold("Mover"), rig.Db.Find<GuildTreasuryRecord>("Second")!.balance));
        });
    }

    [Fact]
    public void Nothing_is_taxed_for_a_fleet_founded_today_a_fleet_gone_from_the_store_or_a_treasury_of_another_id()
    {
        rig.OnServer(() =>
        {
            StoredFleet("Early", 1000, 10, ("E", 1000));
            StoredFleet("Gone", 1001, 10, ("G", 1000));
            StoredFleet("Renamed", 1002, 10, ("R", 1000));
            rig.ServerClock.UtcNow = AfterMidnight;
            // Today is stored after the clock has moved, so its first taxable day is still to
            // come.
            StoredFleet("Today", 1003, 10, ("T", 1000));
            // Gone keeps a treasury without a fleet row, and Renamed is loaded under id 1009 while
            // its treasury belongs to 1002. Both are skipped without being reported as failures,
            // and Early is taxed to show that the run took place.
            rig.Db.Execute("DELETE FROM guild_info WHERE name='Gone'");
            GuildSystem.guilds["Renamed"] = Store.LoadGuild("Renamed") with { guildId = 1009 };

            Assert.Empty(Store.CollectDueGuildTaxes());
            Store.CollectGuildTax("Today", 1003);

            Assert.Equal(["E"], Ledger().Select(e => e.character));
            Assert.Equal((1000L, 1000L, 1000L), (Gold("G"), Gold("R"), Gold("T")));
        });
    }

    [Fact]
    public void A_fleet_that_fails_is_rolled_back_whole_and_the_fleets_after_it_are_still_taxed()
    {
        rig.OnServer(() =>
        {
            StoredFleet("Broken", 1000, 10, ("B1", 1000), ("B2", 1000));
            StoredFleet("Sound", 1001, 10, ("S1", 1000));
            rig.ServerClock.UtcNow = AfterMidnight;
            // The trigger rejects B2's ledger entry alone. B1 comes before him, so B1's gold
            // returning to 1000 shows that the whole fleet was rolled back.
            rig.Db.Execute("CREATE TEMP TRIGGER refuse_b2 BEFORE INSERT ON GuildTreasuryEntry WHEN NEW.character='B2' BEGIN SELECT RAISE(ABORT, 'ledger closed'); END");

            var failures = Store.CollectDueGuildTaxes();

            Assert.Equal([("Broken", "ledger closed")], failures.Select(f => (f.guildName, f.error.Message)));
            Assert.Equal((1000L, 1000L, 900L), (Gold("B1"), Gold("B2"), Gold("S1")));
            Assert.Equal(["S1"], Ledger().Select(e => e.character));
            // The last tax day stays at the 17th, so the tax of the failed fleet is still due.
            Assert.Equal(("2026-12-17", 0L), (rig.Db.Find<GuildTreasuryRecord>("Broken")!.lastTaxDay, rig.Db.Find<GuildTreasuryRecord>("Broken")!.balance));
            Assert.Single(TaxNews());
            Assert.False(rig.Db.IsInTransaction);
        });
    }

    [Fact]
    public void Emblems_get_revisions_from_the_clock_that_still_grow_within_one_tick()
    {
        rig.OnServer(() =>
        {
            Assert.Null(Store.LoadGuildEmblem("Sea"));
            var first = Store.SaveGuildEmblem("Sea", [1, 2, 3]);
            var second = Store.SaveGuildEmblem("Sea", [4, 5]);
            // The first revision is the clock's tick count. The second save finds the clock
            // unmoved and takes the stored revision plus one, so a newer emblem has a higher
            // number.
            Assert.Equal((Founded.Ticks, Founded.Ticks + 1), (first, second));
            var stored = Store.LoadGuildEmblem("Sea")!;
            Assert.Equal(second, stored.revision);
            Assert.Equal([4, 5], stored.png!);

            rig.ServerClock.UtcNow = AfterMidnight;
            Assert.Equal(AfterMidnight.Ticks, Store.SaveGuildEmblem("Sea", [6]));
            // Other gets the same ticks as Sea without a bump, because revisions are compared
            // within one fleet.
            Assert.Equal(AfterMidnight.Ticks, Store.SaveGuildEmblem("Other", [7]));
        });
    }
}
