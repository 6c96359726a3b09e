/*
 * Drives the server's progress record with plain connection numbers and hand-written times in
 * seconds, so neither network nor clock is involved. Connections are marked ready until the
 * expected number sets a common start time; requests, entries and client reports then feed the
 * latency lists and spreads. The closing theory checks the percentile helper on its own.
 */
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The load-test server's barrier and per-connection counts.</summary>
public sealed class SpecialMapLoadServerProgressTests
{
    [Fact]
    public void The_barrier_is_set_only_when_exactly_every_fixture_is_ready_five_seconds_ahead()
    {
        var progress = new SpecialMapLoadServerProgress(expected: 3);
        // The return value tells whether this connection was newly counted; the out value tells
        // whether this very call set the barrier.
        Assert.True(progress.MarkReady(1, 10, out var set));
        Assert.False(set);
        Assert.False(progress.MarkReady(1, 11, out set));
        Assert.False(set);
        Assert.True(progress.MarkReady(2, 12, out set));
        Assert.Equal(0, progress.startAt);
        Assert.True(progress.MarkReady(3, 13, out set));
        Assert.True(set);
        // The start lies five seconds after the last ready mark: 13 + 5 = 18.
        Assert.Equal(18, progress.startAt);

        // A latecomer is neither counted nor able to move the start time.
        Assert.False(progress.MarkReady(4, 14, out set));
        Assert.False(set);
        Assert.Equal((18.0, 3), (progress.startAt, progress.ready.Count));
    }

    [Fact]
    public void A_ready_client_that_leaves_before_the_barrier_no_longer_counts_and_after_it_stays_counted()
    {
        var progress = new SpecialMapLoadServerProgress(expected: 2);
        progress.MarkReady(1, 1, out _);
        Assert.True(progress.Disconnected(1));
        Assert.False(progress.Disconnected(9));
        Assert.Empty(progress.ready);
        // With connection 1 gone this is one ready of two; had it still counted, the barrier would
        // be set here.
        progress.MarkReady(2, 2, out var set);
        Assert.False(set);
        progress.MarkReady(3, 3, out set);
        Assert.True(set);
        Assert.True(progress.Disconnected(3));
        // Connections 1 and 3 make two disconnects, the unknown 9 adds none, and 3 stays in the
        // ready set because it left after the barrier.
        Assert.Equal((2, 2), (progress.disconnected, progress.ready.Count));
    }

    [Fact]
    public void A_fixture_is_shielded_from_hunters_in_combat_before_the_barrier_and_after_it_until_its_run_begins()
    {
        var progress = new SpecialMapLoadServerProgress(expected: 2);
        progress.MarkReady(1, 1, out _);
        Assert.Equal((true, false), (progress.Shields(1, inCombat: true), progress.Shields(1, inCombat: false)));

        progress.MarkReady(2, 2, out var set);
        Assert.True(set);
        // Its entry countdown would be broken off by an attack, in combat or not.
        Assert.Equal((true, true), (progress.Shields(1, inCombat: true), progress.Shields(1, inCombat: false)));
        // Entering lifts the shield for connection 1 alone; connection 2 is still waiting and
        // keeps its own.
        progress.RecordEntered(1, 10);
        Assert.Equal((false, false, true), (progress.Shields(1, inCombat: true), progress.Shields(1, inCombat: false), progress.Shields(2, inCombat: false)));
    }

    [Fact]
    public void Each_connection_counts_its_first_request_entry_and_report_once()
    {
        var progress = new SpecialMapLoadServerProgress(expected: 2);
        progress.RecordRequest(1, 20);
        // The repeat at 25 is ignored, so the latency runs from 20: (30 - 20) s = 10,000 ms.
        // Connection 2 gives 30.25 - 20.5 = 9.75 s.
        progress.RecordRequest(1, 25);
        progress.RecordRequest(2, 20.5);
        Assert.True(progress.RecordEntered(1, 30));
        Assert.False(progress.RecordEntered(1, 40));
        Assert.True(progress.RecordEntered(2, 30.25));
        Assert.Equal(new[] { 10_000.0, 9_750.0 }, progress.entryLatency);
        Assert.Equal(250, progress.EntrySpreadMs, 6);
        Assert.Equal(500, progress.RequestSpreadMs, 6);

        Assert.True(progress.Acknowledge(1, 10_100));
        Assert.False(progress.Acknowledge(1, 99));
        Assert.Equal(new[] { 10_100.0 }, progress.clientEntryLatency);
    }

    [Fact]
    public void An_entry_without_a_known_request_adds_no_latency()
    {
        var progress = new SpecialMapLoadServerProgress(expected: 1);
        Assert.True(progress.RecordEntered(7, 3));
        Assert.Empty(progress.entryLatency);
    }

    /// <summary>
    /// The rank is p times the count, rounded up and counted from 1. Four values at 0.95 give 3.8,
    /// so rank 4; ten at 0.9 give rank 9. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0.95, 0)]
    [InlineData(new[] { 5.0 }, 0.5, 5)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 0.95, 4)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.95, 10)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    public void Percentiles_take_the_sorted_value_at_the_ceiling_rank(double[] values, double p, double expected) =>
        Assert.Equal(expected, SpecialMapLoadPercentile.Of(values, p));
}
