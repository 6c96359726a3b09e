/*
 * Follows the assistant captain's allowance across server memory, the stored row and the client's
 * display. Captain signs a player in and waits for the first state, Start asks for a run, and the
 * tests then step time, move the server clock or drop the client. They compare
 * ship.botRemainingSeconds on the server, Row in the database and bot.ReportedRemaining on the
 * client. These may differ by a few seconds, because charging, storing and reporting have their
 * own intervals, so many checks use ranges.
 */
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The assistant captain's daily allowance end to end: a real server with its SQLite store on
/// loopback, a captain's client whose autopilot hears the server's state, and the server's
/// injected UTC clock moved across the day's start.
/// </summary>
public sealed class AssistantCaptainAllowanceTests : IDisposable
{
    /// <summary>
    /// Without the linger a dropped client's ship leaves at once, which the disconnect test waits
    /// for.
    /// </summary>
    readonly SessionRig rig = new(manager => manager.uncleanDisconnectLingerSeconds = 0);

    public void Dispose() => rig.Dispose();

    long ServerUtc => rig.On(() => new DateTimeOffset(rig.Server.Clock.UtcNow).ToUnixTimeSeconds());

    (SessionClient client, Player ship, BotManager bot) Captain(string name, bool vip = true)
    {
        var client = rig.NewCaptain(name);
        var ship = rig.EnterWorld(client);
        // The bonus is set on the server's ship; the client sees it only after it has been sent
        // over, hence the wait further down.
        if (vip) GiveVip(ship, 86400);
        var bot = client.On(() => client.OwnShip!.GetComponent<BotManager>()!);
        // The time stays at 0 until the first state arrives from the server.
        Assert.True(rig.StepUntil(() => bot.StateReceivedAt > 0), name + " heard nothing of the allowance");
        // The join's state and the answer to the client's own request both arrive first.
        rig.StepFor(0.5);
        if (vip) Assert.True(rig.StepUntil(() => client.On(() => client.OwnShip!.BotHasVip())), name + "'s client never saw the VIP bonus");
        return (client, ship, bot);
    }

    /// <summary>
    /// The bonus is stored as its expiry in Unix seconds, so a new call replaces the old end and
    /// can also shorten it.
    /// </summary>
    void GiveVip(Player ship, long seconds) => rig.On(() => ship.premiumBonuses!.activeBonuses[Player.VipBonus] = ServerUtc + seconds);

    /// <summary>
    /// Looks the row up in the database, so it shows what was last stored and lags behind the ship
    /// between saves.
    /// </summary>
    character_bot_usage? Row(string name) => rig.Db.Find<character_bot_usage>(name);

    /// <summary>Asks for a run as the client does and waits until the answer arrived.</summary>
    void Start(SessionClient client, BotManager bot)
    {
        // Any state newer than this counts as the answer, whether the run was granted or refused,
        // so callers check IsRunning themselves.
        var before = bot.StateReceivedAt;
        client.On(() => client.OwnShip!.RequestBotStart());
        Assert.True(rig.StepUntil(() => bot.StateReceivedAt > before), "no answer to the start");
        rig.StepFor(0.2);
    }

    [Fact]
    public void A_vip_run_is_granted_charged_each_second_stored_every_thirty_and_reported_every_five()
    {
        var (client, ship, bot) = Captain("Anna");
        var today = Player.BotDay(ServerUtc);
        // A full allowance is 18000 seconds, or five hours, and its row exists before any run has
        // started.
        Assert.Equal((18000, today), (Row("Anna")!.remainingSeconds, Row("Anna")!.allowanceDay!.Value));

        Start(client, bot);
        Assert.True(bot.IsRunning);
        Assert.Equal(18000, bot.ReportedRemaining);
        Assert.True(rig.On(() => ship.botServerActive));

        var arrivals = new List<(double at, int remaining)>();
        var last = bot.StateReceivedAt;
        var startedAt = ServerUtc;
        // Runs for 31 seconds of server time so that the save at thirty seconds falls inside the
        // loop.
        while (ServerUtc - startedAt < 31)
        {
            rig.StepFor(SessionRig.Frame);
            // Stepping a single frame at a time catches each report; the assignment inside the
            // tuple moves last forward so that none is counted twice.
            if (bot.StateReceivedAt > last) arrivals.Add((last = bot.StateReceivedAt, bot.ReportedRemaining));
        }
        // 31 seconds at one report every five gives six, with one either way for where the start
        // falls.
        Assert.InRange(arrivals.Count, 5, 7);
        foreach (var (a, b) in arrivals.Zip(arrivals.Skip(1))) Assert.InRange(b.at - a.at, 4.9, 5.2);
        // Five seconds charged from 18000 leaves 17995, or one more when the report goes out
        // before the fifth charge.
        Assert.InRange(arrivals[0].remaining, 17994, 17995);
        var remaining = rig.On(() => ship.botRemainingSeconds);
        Assert.InRange(remaining, 17969, 17970);
        // The row dates from the thirty-second save, so it is about one second ahead of the value
        // still being charged in memory.
        Assert.InRange(Row("Anna")!.remainingSeconds, 17970, 17971);
        // The client's figure may rest on a report up to five seconds old, so it can lie above the
        // server's value by that much.
        Assert.InRange(client.On(() => bot.DisplayedSeconds), remaining - 1, remaining + 5);
    }

    [Fact]
    public void Without_vip_the_start_only_shows_the_notice_and_a_second_start_resends_the_state()
    {
        var (client, ship, bot) = Captain("Bora", vip: false);
        Start(client, bot);
        Assert.Contains((Player.BotVipNotice, 5f), client.Notifications.Shown);
        // The refused start still brings a state back, and it shows the allowance untouched.
        Assert.Equal((false, 18000), (bot.IsRunning, bot.ReportedRemaining));

        GiveVip(ship, 86400);
        Start(client, bot);
        Assert.True(bot.IsRunning);
        // The save time shows whether the second start began a new run. It must stay the same, and
        // the reported time must have dropped by the two seconds stepped rather than return to
        // 18000.
        var savedAt = rig.On(() => ship.botLastSaveUtc);
        rig.StepFor(2);
        Start(client, bot);
        Assert.True(bot.IsRunning);
        Assert.Equal(savedAt, rig.On(() => ship.botLastSaveUtc));
        Assert.InRange(bot.ReportedRemaining, 17997, 17998);
    }

    [Fact]
    public void A_start_for_another_captains_ship_is_refused_by_ownership()
    {
        var (_, anna, _) = Captain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        rig.EnterWorld(bora);
        // The request is made on Bora's copy of the ship, so that copy has to exist first.
        Assert.True(rig.StepUntil(() => bora.Copy(anna.netId) != null), "Bora never saw Anna's ship");
        bora.On(() => bora.Copy(anna.netId)!.RequestBotStart());
        rig.StepFor(1);
        Assert.False(rig.On(() => anna.botServerActive));
    }

    [Fact]
    public void A_run_across_the_day_start_gets_a_fresh_allowance_charged_only_after_it()
    {
        // Ten seconds before 21:00 UTC, where the allowance day changes, so the run starts on one
        // day and goes on into the next.
        rig.On(() => rig.Server.Clock.UtcNow = new DateTime(2026, 3, 1, 20, 59, 50, DateTimeKind.Utc));
        var (client, ship, bot) = Captain("Anna");
        var dayBefore = Player.BotDay(ServerUtc);
        Start(client, bot);
        var dayStart = Player.BotDayStartUtc(new DateTimeOffset(new DateTime(2026, 3, 1, 21, 0, 0, DateTimeKind.Utc)).ToUnixTimeSeconds());
        Assert.True(rig.StepUntil(() => rig.On(() => ship.botAllowanceDay) != dayBefore, 30), "the day never changed");
        // The charge is counted from the day's start and not from the run's. If the change is
        // noticed one second late, 17999 is left, and the seconds used before 21:00 take nothing
        // from the new day.
        var sinceStart = ServerUtc - dayStart;
        Assert.InRange(sinceStart, 0, 1);
        Assert.Equal(18000 - sinceStart, rig.On(() => ship.botRemainingSeconds));
        // The row already holds the new day and remainder, so the change is stored at once and
        // does not wait for the thirty-second save.
        Assert.Equal((dayBefore + 1, 18000 - (int)sinceStart), (Row("Anna")!.allowanceDay!.Value, Row("Anna")!.remainingSeconds));
        Assert.True(rig.StepUntil(() => bot.ReportedRemaining >= 17999), "the client never heard of the new day");
    }

    [Fact]
    public void A_clock_stepping_back_charges_nothing()
    {
        var (client, ship, bot) = Captain("Anna");
        Start(client, bot);
        rig.StepFor(3);
        var (before, chargedAt) = rig.On(() => (ship.botRemainingSeconds, ship.botLastChargeUtc));
        rig.On(() => rig.Server.Clock.UtcNow = rig.Server.Clock.UtcNow.AddMinutes(-10));
        // The last charge time follows the clock backwards, which proves that a tick has run since
        // the change; without that the unchanged remainder would prove nothing.
        Assert.True(rig.StepUntil(() => rig.On(() => ship.botLastChargeUtc) < chargedAt), "no tick after the clock stepped back");
        Assert.Equal(before, rig.On(() => ship.botRemainingSeconds));
        Assert.True(rig.On(() => ship.botServerActive));
    }

    [Fact]
    public void The_last_ten_seconds_run_out_on_the_tick_that_reaches_zero_and_the_client_reads_time_up()
    {
        var (client, ship, bot) = Captain("Anna");
        Start(client, bot);
        // Set on the server directly, to skip almost five hours of charging.
        rig.On(() => ship.botRemainingSeconds = 10);
        var from = ServerUtc;
        Assert.True(rig.StepUntil(() => !bot.IsRunning, 30), "the run never stopped");
        Assert.InRange(ServerUtc - from, 9, 11);
        // Zero left gives the time-up status; a stop with time left gives another one, as the next
        // test shows.
        Assert.Equal((0, BotManager.StatusTimeUp), (bot.ReportedRemaining, bot.status));
        // The end of the run stores the zero at once, though the run was far shorter than thirty
        // seconds.
        Assert.Equal(0, Row("Anna")!.remainingSeconds);
    }

    [Fact]
    public void A_stop_with_time_left_reads_off_and_an_expiring_vip_ends_the_run_at_the_next_tick()
    {
        var (client, ship, bot) = Captain("Anna");
        Start(client, bot);
        // A value well above zero, so the status after the stop cannot come from a spent
        // allowance.
        rig.On(() => ship.botRemainingSeconds = 120);
        var before = bot.StateReceivedAt;
        client.On(() => client.OwnShip!.RequestBotStop());
        Assert.True(rig.StepUntil(() => bot.StateReceivedAt > before));
        Assert.Equal((false, BotManager.StatusOff), (bot.IsRunning, bot.status));
        Assert.InRange(bot.ReportedRemaining, 119, 120);

        Start(client, bot);
        Assert.True(bot.IsRunning);
        // Replaces the day-long bonus with one that ends in two seconds. The run is checked on
        // ticks, so it may last up to two seconds longer.
        GiveVip(ship, 2);
        var from = ServerUtc;
        Assert.True(rig.StepUntil(() => !bot.IsRunning, 10), "the run outlived the bonus");
        Assert.InRange(ServerUtc - from, 2, 4);
    }

    [Fact]
    public void A_disconnect_stores_the_remainder_which_a_relog_that_day_restores_and_the_next_day_renews()
    {
        var (client, ship, bot) = Captain("Anna");
        Start(client, bot);
        rig.StepFor(4);
        rig.Kill(client);
        // The row is read once the ship is gone, because leaving is what stores the remainder.
        Assert.True(rig.StepUntil(() => rig.Ship("Anna") == null), "the ship never left");
        var stored = Row("Anna")!.remainingSeconds;
        Assert.InRange(stored, 17995, 17997);

        var again = rig.SignIn("Anna");
        var resumed = rig.EnterWorld(again);
        // The same day's remainder is taken over, but the run is not: the captain has to ask for a
        // new one.
        Assert.Equal((stored, false), rig.On(() => (resumed.botRemainingSeconds, resumed.botServerActive)));
        rig.Kill(again);
        Assert.True(rig.StepUntil(() => rig.Ship("Anna") == null), "the ship never left");

        // The clock moves while nobody is signed in, so the renewal has to happen on entering and
        // not in a running tick.
        rig.On(() => rig.Server.Clock.UtcNow = rig.Server.Clock.UtcNow.AddDays(1));
        var nextDay = rig.EnterWorld(rig.SignIn("Anna"));
        Assert.Equal(18000, rig.On(() => nextDay.botRemainingSeconds));
    }

    [Fact]
    public void The_final_save_of_a_stop_ends_the_run_and_stores_the_remainder()
    {
        var (client, ship, bot) = Captain("Anna");
        Start(client, bot);
        rig.StepFor(3);
        // The client stays connected here, so the save itself has to end the run and write the
        // row.
        rig.On(() => rig.Manager.ServerSaveAllForStop("test"));
        Assert.False(rig.On(() => ship.botServerActive));
        // The stored and the live value must be equal, since no charge may follow the final save.
        Assert.Equal(rig.On(() => ship.botRemainingSeconds), Row("Anna")!.remainingSeconds);
        Assert.InRange(Row("Anna")!.remainingSeconds, 17996, 17998);
    }
}
