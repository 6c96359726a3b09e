/*
 * Drives the daily fleet tax, the leader's rate changes and the treasury reads through a FleetRig,
 * which joins a server to a number of clients. A test seeds fleets, sets ServerClock to a moment
 * near midnight and runs frames so that the tax service or a client's request acts. It then
 * compares stored rows, live server objects and what the clients received. Server state is reached
 * through OnServer, and client views are awaited with RunUntil because they change only as frames
 * run. The current culture is shared state that the constructor sets and Dispose restores.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// The fleet treasury on a real server: the daily tax service crossing 00:00 UTC on the server's
/// manual clock, the leader's rate, failed fleets and their retry, and the members' reads.
/// </summary>
public sealed class FleetTreasuryTests : IDisposable
{
    /// <summary>
    /// The default start time. Fleets made at this moment carry 2026-12-17 as their last tax day,
    /// so they owe nothing until the date turns to the 18th.
    /// </summary>
    static readonly DateTime Evening = new(2026, 12, 17, 20, 0, 0, DateTimeKind.Utc);
    static readonly DateTime LastSecond = new(2026, 12, 17, 23, 59, 59, DateTimeKind.Utc);
    static readonly DateTime AfterMidnight = new(2026, 12, 18, 0, 0, 5, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each its own folder. It
    /// comes into being only when a test passes DataPath to its rig, which is why Dispose checks
    /// that it exists before deleting.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "fleet-treasury-" + Guid.NewGuid().ToString("N"));
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    // The tax news writes its sum in the server's culture; these tests read it with "," separators.
    public FleetTreasuryTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    string DataPath => Path.Combine(folder, "data");

    static FleetRig Rig(int clients, string? dataPath = null, DateTime? utc = null)
    {
        var rig = new FleetRig(clients, dataPath);
        rig.ServerClock.UtcNow = utc ?? Evening;
        return rig;
    }

    /// <summary>
    /// Tests call this themselves to choose when taxing begins. Whatever the first check should
    /// see, such as fleets, rates, planted faults and the clock, has to be in place before the
    /// call.
    /// </summary>
    static GuildTreasuryService StartService(FleetRig rig) => rig.OnServer(() =>
    {
        var service = new SceneObject("GuildTreasuryService").AddComponent<GuildTreasuryService>();
        service.Begin();
        return service;
    });

    /// <summary>
    /// Steps only the server, in the longest frames its game time takes whole, for waits longer
    /// than the clients need to see. Its one-second timer runs late by up to a frame each time.
    /// </summary>
    static void RunServerSeconds(FleetRig rig, double seconds) => rig.Server.RunFrames((int)Math.Round(seconds * 3), 1.0 / 3);

    static Player Founder(FleetRig rig, int client, string name, string guildName, long goldAfterFounding)
    {
        // The creation price is added on top because founding takes it away again, leaving the
        // captain with exactly goldAfterFounding for the tax sums that follow. The tag is cut from
        // the first two letters, so guildName needs at least two characters.
        var captain = rig.Captain(client, name, x: client * 2, gold: goldAfterFounding + GuildSystem.CreationPrice);
        rig.Ask(client, captain, fleet => fleet.RequestCreate(guildName, guildName[..2].ToUpperInvariant()));
        Assert.True(rig.RunUntil(() => rig.Seen(captain, client).InGuild));
        return captain;
    }

    static long StoredGold(FleetRig rig, string name) => rig.OnServer(() => rig.Db.Find<characters>(name)!.gold);

    static GuildTreasuryRecord Treasury(FleetRig rig, string guildName) => rig.OnServer(() => rig.Db.Find<GuildTreasuryRecord>(guildName)!);

    static List<GuildTreasuryEntry> Ledger(FleetRig rig) =>
        rig.OnServer(() => rig.Db.Query<GuildTreasuryEntry>("SELECT * FROM GuildTreasuryEntry ORDER BY rowid"));

    /// <summary>
    /// News rows are tied to a fleet by fundId, not by name, so the fund is looked up first and the
    /// treasury row must already exist. The category holds rate changes as well as collections, and
    /// ordering by id returns them as they were written.
    /// </summary>
    static List<string?> TaxNews(FleetRig rig, string guildName) => rig.OnServer(() =>
        rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='Vergi' AND fundId=? ORDER BY id", rig.Db.Find<GuildTreasuryRecord>(guildName)!.fundId)
            .Select(n => n.message).ToList());

    /// <summary>
    /// Writes the rate straight to the store, past the request's checks and without a news line, so
    /// TaxNews shows collections alone in tests that set the rate this way.
    /// </summary>
    static void SetRate(FleetRig rig, string guildName, int percent) => rig.OnServer(() => rig.Store.SaveGuildTaxPercent(guildName, percent));

    /// <summary>
    /// Gives a fleet a member who exists only as a stored character, with no client behind it. The
    /// fleet must already be in GuildSystem.guilds; the record is copied with the longer member
    /// list and published, so the server's registry knows the member as well as the database.
    /// </summary>
    static void AddStoredMember(FleetRig rig, string guildName, string member, long gold) => rig.OnServer(() =>
    {
        rig.Db.Insert(new characters { name = member, account = "acc-" + member, classname = "Player", gold = gold });
        var guild = GuildSystem.guilds[guildName];
        GuildSystem.PublishRoleChange(guild with { members = [.. guild.members!, new GuildMember { name = member, level = 1 }] });
    });

    [Fact]
    public void At_midnight_every_due_fleet_pays_its_rate_once_and_online_members_see_their_gold_and_treasury()
    {
        using var rig = Rig(1);
        var a = Founder(rig, 0, "A", "Sea_Wolves", 1_234_567);
        SetRate(rig, "Sea_Wolves", 10);
        AddStoredMember(rig, "Sea_Wolves", "Neg", -50);
        rig.StoredFleet("Far_Reef", 1500, 10, ("Off", 1_234_567));
        rig.StoredFleet("Tiny_Boat", 1501, 1, ("Tiny", 99));
        var service = StartService(rig);
        // The service is already running but the day is still the 17th, so an empty ledger shows
        // that starting it does not tax fleets that are up to date.
        rig.RunSeconds(0.5);
        Assert.Empty(Ledger(rig));

        // One second short of midnight, so the running service itself has to notice the date
        // change. Waiting on the client's gold proves the new amount also reached the online
        // player.
        rig.ServerClock.UtcNow = LastSecond;
        Assert.True(rig.RunUntil(() => rig.OnClient<Player>(a, 0)!.gold == 1_111_111));

        // Tax is rounded down: 10% of 1,234,567 is 123,456.7, so 123,456 is taken and 1,111,111
        // stays, while 1% of 99 takes nothing. Neg's -50 yields no tax and is stored as 0
        // afterwards. Members who pay 0 still get a ledger row, whose key joins the day and the
        // name.
        Assert.Equal(
            [("tax:2026-12-18:A", 123_456L), ("tax:2026-12-18:Neg", 0L), ("tax:2026-12-18:Off", 123_456L), ("tax:2026-12-18:Tiny", 0L)],
            Ledger(rig).Select(e => (e.key, e.amount)));
        Assert.Equal((1_111_111L, 1_111_111L, 1_111_111L, 0L, 99L),
            (rig.OnServer(() => a.gold), StoredGold(rig, "A"), StoredGold(rig, "Off"), StoredGold(rig, "Neg"), StoredGold(rig, "Tiny")));
        Assert.Equal(["Günlük vergi tahsilatı tamamlandı: 123,456 altın kasaya aktarıldı. Oran: %10. Kesim: 2026-12-18 00:00 UTC."], TaxNews(rig, "Sea_Wolves"));
        Assert.Equal(["Günlük vergi tahsilatı tamamlandı: 0 altın kasaya aktarıldı. Oran: %1. Kesim: 2026-12-18 00:00 UTC."], TaxNews(rig, "Tiny_Boat"));
        Assert.Equal("2026-12-18", rig.OnServer(() => service.completedDay));

        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).TreasuryLoaded));
        var seen = rig.Seen(a, 0);
        Assert.Equal((123_456L, 10, "2026-12-18", 123_456L), (seen.TreasuryGold, seen.TreasuryTaxPercent, seen.TreasuryLastTaxDay, seen.TreasuryLastCollected));
    }

    [Fact]
    public void A_server_started_a_second_before_midnight_taxes_once_that_day_once_after_and_a_restart_that_day_taxes_nobody_again()
    {
        // The clock starts on the 16th so that the stored fleet counts as taxed for that day.
        // Moving it to 23:59:59 on the 17th then makes the fleet due at once, with the next
        // midnight a second away.
        using (var first = Rig(0, DataPath, Evening.AddDays(-1)))
        {
            first.StoredFleet("Sea", 1000, 10, ("Lead", 10_000));
            first.ServerClock.UtcNow = LastSecond;
            StartService(first);
            // Half a second stays on the 17th, which separates the catch-up tax from the one after
            // midnight.
            first.RunSeconds(0.5);
            Assert.Equal(["tax:2026-12-17:Lead"], Ledger(first).Select(e => e.key));
            RunServerSeconds(first, 5);
            Assert.Equal(["tax:2026-12-17:Lead", "tax:2026-12-18:Lead"], Ledger(first).Select(e => e.key));
            // Two collections at 10% compound: 10,000 leaves 9,000, then 8,100. The treasury
            // receives 1,000 and 900, the 1,900 checked after the restart.
            Assert.Equal(8100, StoredGold(first, "Lead"));
        }

        // Opens the same data folder, so the first rig has to be disposed before this point; that
        // is the reason for its own using block. Only stored rows can tell this server that the
        // 18th is already paid.
        using var second = Rig(0, DataPath, AfterMidnight.AddHours(8));
        StartService(second);
        RunServerSeconds(second, 5);
        Assert.Equal(2, Ledger(second).Count);
        Assert.Equal((8100L, 1900L), (StoredGold(second, "Lead"), Treasury(second, "Sea").balance));
        Assert.Equal(2, TaxNews(second, "Sea").Count);
    }

    [Fact]
    public void The_leaders_new_rate_counts_from_the_next_midnight_and_every_refusal_is_answered()
    {
        using var rig = Rig(2);
        var a = Founder(rig, 0, "A", "Sea_Wolves", 1_000_000);
        var b = rig.Captain(1, "B", x: 2);
        rig.OnServer(() =>
        {
            Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "B", 1, fromApplication: false));
            // B receives a custom role with the Administrator permission, so the later refusal
            // shows that setting the rate depends on being leader and not on permissions.
            var guild = GuildSystem.guilds["Sea_Wolves"];
            var members = guild.members!.Select(m => m.name == "B" ? m with { customRoleId = 1 } : m).ToArray();
            GuildSystem.PublishRoleChange(guild with { members = members, customRoles = [new GuildRole { id = 1, name = "Admiral", permissions = GuildPermission.Administrator }] });
        });
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).guild.members?.Length == 2));
        var answers = new List<(bool, string)>();
        var results = new List<(bool, string)>();
        rig.Seen(a, 0).TreasuryActionResult += (success, message) => answers.Add((success, message));
        rig.Seen(b, 1).TreasuryActionResult += (success, message) => answers.Add((success, message));

        void SetTax(int client, Player captain, int percent)
        {
            // Both clients add to the same answers list, so each request waits for its own reply
            // before the next is sent. That keeps results in call order.
            var count = answers.Count;
            rig.Ask(client, captain, fleet => fleet.RequestSetGuildTaxPercent(percent));
            Assert.True(rig.RunUntil(() => answers.Count == count + 1), $"no answer to {percent}");
            results.Add(answers[^1]);
        }

        SetTax(0, a, 5);
        rig.RunSeconds(1);
        rig.ServerClock.UtcNow = AfterMidnight;
        // This test starts no tax service, yet the 18th is due when the request arrives. The
        // request collects that day at the old 5% before storing 8%: 1,000,000 pays 50,000.
        // Storing first would have charged the new rate for a day already closed.
        SetTax(0, a, 8);
        Assert.Equal((950_000L, 50_000L), (rig.OnServer(() => a.gold), Treasury(rig, "Sea_Wolves").balance));
        Assert.Equal([("A", 50_000L, "%5 • 2026-12-18 UTC"), ("B", 0L, "%5 • 2026-12-18 UTC")], Ledger(rig).Select(e => (e.character, e.amount, e.detail)));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).TreasuryTaxPercent == 8));
        rig.RunSeconds(1);
        // Saving the same 8% again succeeds but adds no news line. The 7 that follows at once is
        // refused for coming too soon, while -1 and 11 get the range message despite the same
        // haste, so the range is checked before the waiting time.
        SetTax(0, a, 8);
        SetTax(0, a, 7);
        SetTax(0, a, -1);
        SetTax(0, a, 11);
        SetTax(1, b, 3);

        const string saved = " olarak kaydedildi. Bir sonraki UTC 00:00 kesiminde uygulanır.";
        Assert.Equal(
        [
            (true, "Vergi oranı %5" + saved), (true, "Vergi oranı %8" + saved), (true, "Vergi oranı %8" + saved),
            (false, "Biraz bekleyip tekrar dene."), (false, "Vergi oranı 0 ile 10 arasında olmalı."), (false, "Vergi oranı 0 ile 10 arasında olmalı."),
            (false, "Vergi oranını yalnızca filo lideri değiştirebilir."),
        ], results);
        Assert.Equal(
        [
            "A vergi oranını %0 → %5 olarak değiştirdi.",
            "Günlük vergi tahsilatı tamamlandı: 50,000 altın kasaya aktarıldı. Oran: %5. Kesim: 2026-12-18 00:00 UTC.",
            "A vergi oranını %5 → %8 olarak değiştirdi.",
        ], TaxNews(rig, "Sea_Wolves"));
        Assert.Equal(8, Treasury(rig, "Sea_Wolves").taxPercent);

        // Puts a rate above the limit of 10 directly into the table. Reading the treasury brings
        // it down to 10 both in the answer and in the stored row.
        rig.OnServer(() => rig.Db.Execute("UPDATE GuildTreasuryRecord SET taxPercent=25"));
        rig.Ask(0, a, fleet => fleet.RequestGuildTreasury());
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).TreasuryTaxPercent == 10));
        Assert.Equal(10, Treasury(rig, "Sea_Wolves").taxPercent);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("overflow")]
    public void A_fleet_whose_tax_fails_is_rolled_back_the_others_are_taxed_and_it_is_tried_again_after_thirty_seconds(string fault)
    {
        using var rig = Rig(1);
        var a = Founder(rig, 0, "A", "Aaa_Fleet", 1_000_000);
        SetRate(rig, "Aaa_Fleet", 10);
        rig.StoredFleet("Bbb_Fleet", 1500, 10, ("Off", 1000));
        var fund = Treasury(rig, "Aaa_Fleet").fundId;
        // Both faults strike Aaa_Fleet alone. The trigger aborts ledger inserts for its fund, and
        // the other leaves room for just 10 more gold in a long, so adding the 100,000 due
        // overflows.
        rig.OnServer(() =>
        {
            if (fault == "trigger")
                rig.Db.Execute($"CREATE TEMP TRIGGER refuse_ledger BEFORE INSERT ON GuildTreasuryEntry WHEN NEW.fundId='{fund}' BEGIN SELECT RAISE(ABORT, 'ledger closed'); END");
            else rig.Db.Execute("UPDATE GuildTreasuryRecord SET balance=? WHERE guildName='Aaa_Fleet'", long.MaxValue - 10);
        });
        // Taken after the fault is planted and before the service starts, since the overflow case
        // changes the balance itself. The rollback is measured against these values.
        var balance = Treasury(rig, "Aaa_Fleet").balance;
        var news = rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM GuildNewsRecord WHERE fundId=?", fund));
        rig.ServerClock.UtcNow = AfterMidnight;
        var service = StartService(rig);
        rig.RunSeconds(0.5);

        Assert.Equal(["Off"], Ledger(rig).Select(e => e.character));
        Assert.Equal(900, StoredGold(rig, "Off"));
        var untouched = Treasury(rig, "Aaa_Fleet");
        Assert.Equal((balance, "2026-12-17"), (untouched.balance, untouched.lastTaxDay));
        // The rollback has to cover more than the database: the live player on the server and the
        // gold its client shows must also keep the full million.
        Assert.Equal((1_000_000L, 1_000_000L, 1_000_000L), (rig.OnServer(() => a.gold), StoredGold(rig, "A"), rig.OnClient<Player>(a, 0)!.gold));
        Assert.Equal(news, rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM GuildNewsRecord WHERE fundId=?", fund)));
        Assert.Single(rig.Problems, p => p.StartsWith("[GuildTreasury] Vergi işlemi geri alındı: Aaa_Fleet: ", StringComparison.Ordinal));
        // The day does not count as completed while a fleet is still unpaid, even though Bbb_Fleet
        // has been taxed.
        Assert.Null(rig.OnServer(() => service.completedDay));

        rig.OnServer(() =>
        {
            if (fault == "trigger") rig.Db.Execute("DROP TRIGGER refuse_ledger");
            else rig.Db.Execute("UPDATE GuildTreasuryRecord SET balance=0 WHERE guildName='Aaa_Fleet'");
        });
        // About 25.5 seconds after the failure, inside the thirty-second wait, so removing the
        // fault changes nothing yet. Ten more seconds pass the limit, with room for the timer's
        // late ticks, and the retry taxes only the fleet that failed.
        RunServerSeconds(rig, 25);
        Assert.Single(Ledger(rig));
        RunServerSeconds(rig, 10);
        Assert.Equal(["Off", "A"], Ledger(rig).Select(e => e.character));
        Assert.True(rig.RunUntil(() => rig.OnClient<Player>(a, 0)!.gold == 900_000));
        Assert.Equal("2026-12-18", rig.OnServer(() => service.completedDay));
        Assert.Single(rig.Problems, p => p.StartsWith("[GuildTreasury] Vergi işlemi geri alındı: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_read_the_treasury_at_most_every_half_second_and_answers_for_another_fleet_are_ignored()
    {
        using var rig = Rig(2);
        var a = Founder(rig, 0, "A", "Sea_Wolves", 0);
        var b = rig.Captain(1, "B", x: 2);
        var seen = rig.Seen(a, 0);
        rig.Ask(0, a, fleet => fleet.RequestGuildTreasury());
        Assert.True(rig.RunUntil(() => seen.TreasuryLoaded));
        Assert.Equal((0L, 0, "2026-12-17"), (seen.TreasuryGold, seen.TreasuryTaxPercent, seen.TreasuryLastTaxDay));
        Assert.InRange(seen.treasuryServerUtc, new DateTimeOffset(Evening).ToUnixTimeSeconds(), new DateTimeOffset(Evening).ToUnixTimeSeconds() + 5);

        rig.OnServer(() => rig.Db.Execute("UPDATE GuildTreasuryRecord SET balance=500"));
        // Sent within half a second of the answered request, so it brings no reply and the client
        // keeps showing 0. B belongs to no fleet and gets no answer either, which leaves its
        // treasuryReceivedAt at 0.
        rig.Ask(0, a, fleet => fleet.RequestGuildTreasury());
        rig.Ask(1, b, fleet => fleet.RequestGuildTreasury());
        rig.RunSeconds(0.3);
        Assert.Equal(0, seen.TreasuryGold);
        Assert.Equal(0, rig.Seen(b, 1).treasuryReceivedAt);
        // Together with the previous wait this makes 0.6 seconds, past the half-second limit, so
        // the next request is answered with the new balance.
        rig.RunSeconds(0.3);
        rig.Ask(0, a, fleet => fleet.RequestGuildTreasury());
        Assert.True(rig.RunUntil(() => seen.TreasuryGold == 500));

        var id = rig.Registry["Sea_Wolves"].guildId;
        // Calls the receiving method directly on A's client, first with a wrong name and then with
        // a wrong id. Both have to match the player's fleet before any of the values are taken
        // over.
        rig.Ask(0, a, fleet => fleet.TargetGuildTreasury("Other", id, 9, 9, "2030-01-01", 9, 9));
        rig.Ask(0, a, fleet => fleet.TargetGuildTreasury("Sea_Wolves", id + 1, 9, 9, "2030-01-01", 9, 9));
        Assert.Equal((500L, 0, "2026-12-17"), (seen.TreasuryGold, seen.TreasuryTaxPercent, seen.TreasuryLastTaxDay));

        long Estimated()
        {
            // The estimate depends on the client's own clock, so that world has to be entered
            // while the property is read.
            using (rig.Clients[0].Enter()) return seen.EstimatedTreasuryUtc;
        }
        var before = Estimated();
        Assert.InRange(before - seen.treasuryServerUtc, 0, 1);
        rig.RunSeconds(3);
        // Three seconds pass without a new answer, so the estimate must advance by itself. The
        // value is in whole seconds, hence the margin of one either way.
        Assert.InRange(Estimated() - before, 2, 4);
    }
}
