/*
 * Drives the login throttle with a hand-moved clock, so locks of ten minutes are checked without
 * waiting. Each failure carries a connection number and an address: RecordFailure's return value
 * reports the connection's limit, while IsBlocked reports a lock and the seconds left of it. The
 * last test covers the text that shows those seconds as minutes.
 */
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

public class LoginThrottleTests
{
    /// <summary>
    /// Seconds. The clock lambda reads this field at each call, so assigning it moves time; xUnit
    /// builds a new instance per test, so each starts at 1000.
    /// </summary>
    double now = 1000;
    readonly LoginThrottle throttle;

    public LoginThrottleTests() => throttle = new LoginThrottle(() => now);

    [Fact]
    public void A_connection_reaches_its_limit_on_the_third_failure_and_the_fourth_starts_again()
    {
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(_ => throttle.RecordFailure(7, "10.0.0.1")));
        // Reaching the connection's limit shows only in the return value; four failures are still
        // under the address's ten.
        Assert.False(throttle.IsBlocked(7, "10.0.0.1", out _));
    }

    [Fact]
    public void Ten_failures_lock_the_address_for_ten_minutes_and_failures_during_the_lock_extend_it()
    {
        for (var i = 0; i < 10; i++) throttle.RecordFailure(i, "10.0.0.1");
        Assert.True(throttle.IsBlocked(99, "10.0.0.1", out var remaining));
        Assert.Equal(600, remaining);
        Assert.False(throttle.IsBlocked(99, "10.0.0.2", out _));

        // The first lock would end at 1600. Ten more failures at 1300 move the end to 1900, so
        // 1899 leaves one second.
        now += 300;
        for (var i = 0; i < 10; i++) throttle.RecordFailure(i, "10.0.0.1");
        now += 599;
        Assert.True(throttle.IsBlocked(1, "10.0.0.1", out remaining));
        Assert.Equal(1, remaining, 6);
        now += 1;
        Assert.False(throttle.IsBlocked(1, "10.0.0.1", out remaining));
        Assert.Equal(0, remaining);
    }

    [Fact]
    public void A_failure_after_the_window_restarts_the_count_at_one()
    {
        for (var i = 0; i < 9; i++) throttle.RecordFailure(i, "10.0.0.1");
        // Had the nine old failures still counted, the first new one would be the tenth and lock
        // the address.
        now += 600.5;
        for (var i = 0; i < 9; i++) throttle.RecordFailure(i, "10.0.0.1");
        Assert.False(throttle.IsBlocked(0, "10.0.0.1", out _));
        throttle.RecordFailure(0, "10.0.0.1");
        Assert.True(throttle.IsBlocked(0, "10.0.0.1", out _));
    }

    [Fact]
    public void A_client_without_an_address_locks_only_itself_yet_reconnecting_draws_on_a_shared_budget()
    {
        // Null and empty both mean no address, so the alternating calls add up to ten for
        // connection 1.
        for (var i = 0; i < 10; i++) throttle.RecordFailure(1, i % 2 == 0 ? null : "");
        Assert.True(throttle.IsBlocked(1, null, out _));
        Assert.False(throttle.IsBlocked(2, "", out _));

        // Fresh connections each time: the shared budget runs out after fifty tries in all.
        for (var i = 10; i < LoginThrottle.MaxFailuresUnknownShared; i++) throttle.RecordFailure(100 + i, null);
        Assert.True(throttle.IsBlocked(500, null, out var remaining));
        Assert.Equal(600, remaining);
        Assert.False(throttle.IsBlocked(500, "10.0.0.1", out _));
    }

    [Fact]
    public void Pruning_waits_a_minute_and_keeps_what_is_locked_or_recent()
    {
        var early = new LoginThrottle(() => now);
        now = 30;
        early.RecordFailure(1, "10.0.0.1");
        now = 59;
        early.IsBlocked(1, "10.0.0.1", out _);
        Assert.Equal(2, early.TrackedEntries);

        // The failure of second 30 is now 670 seconds old, past the 600-second window, and the
        // IsBlocked call itself drops both entries.
        now = 700;
        early.IsBlocked(1, "10.0.0.1", out _);
        Assert.Equal(0, early.TrackedEntries);
    }

    [Fact]
    public void A_success_forgets_the_connection_but_never_unlocks_the_address()
    {
        for (var i = 0; i < 10; i++) throttle.RecordFailure(3, "10.0.0.1");
        throttle.RecordSuccess(3);
        Assert.True(throttle.IsBlocked(3, "10.0.0.1", out _));
        Assert.False(throttle.RecordFailure(3, "10.0.0.1"));
    }

    [Fact]
    public void A_missing_clock_is_refused()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new LoginThrottle(null!));
        Assert.Equal("clock", error.ParamName);
    }

    [Theory]
    [InlineData(30, "1")]
    [InlineData(60, "1")]
    [InlineData(61, "2")]
    [InlineData(600, "10")]
    public void The_lock_text_rounds_the_minutes_up(double seconds, string minutes) =>
        Assert.Equal($"Çok fazla hatalı giriş denemesi. Lütfen {minutes} dakika sonra tekrar deneyin.", NetworkAuthenticatorMMO.LockedText(seconds));
}
