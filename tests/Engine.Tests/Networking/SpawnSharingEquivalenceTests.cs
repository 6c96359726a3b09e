/*
 * Records the same seeded scenario twice, once per way of sending spawns, and compares the packets
 * as strings, frame by frame and in order. PerObserverSpawnSender gives the reference.
 * SharedSpawnSender must match it, while two deliberately broken senders must differ, which shows
 * that the comparison can fail.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// Spawns written once and shared by their onlookers: every peer gets, frame by frame, the very
/// packets it got when each connection's spawn was written for it alone.
/// </summary>
public class SpawnSharingEquivalenceTests
{
    const int Frames = 150;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Every_peer_gets_the_bytes_of_spawns_written_for_it_alone_in_the_same_packets_and_frames(int seed, bool host)
    {
        var reference = SpawnScenario.Record(seed, host, new PerObserverSpawnSender(), Frames);
        var shared = SpawnScenario.Record(seed, host, new SharedSpawnSender(), Frames);

        // Two empty recordings would compare equal, so the reference must hold more than 150
        // packets over its 150 frames.
        Assert.True(reference.Sum(f => f.Count) > Frames, "the scenario sent too little to compare");
        Assert.Null(FirstDifference(reference, shared));
    }

    public static TheoryData<string> BrokenWritings => new() { "stale", "kind-blind" };

    [Theory]
    [MemberData(nameof(BrokenWritings))]
    public void A_writing_that_shares_a_spawn_it_must_not_share_is_caught(string broken)
    {
        // The theory passes names and the sender is built here, so each run starts with a fresh
        // one.
        ISpawnSender Writing() => broken == "stale" ? new StaleSpawnSender() : new KindBlindSpawnSender();
        var reference = SpawnScenario.Record(1, host: false, new PerObserverSpawnSender(), Frames);
        var wrong = SpawnScenario.Record(1, host: false, Writing(), Frames);

        Assert.NotNull(FirstDifference(reference, wrong));
    }

    /// <summary>
    /// Returns null when the recordings match. Both loops run to the longer side, so a surplus
    /// packet is compared with "(none)" and reported, and a frame past the end counts as empty.
    /// </summary>
    static string? FirstDifference(List<List<string>> expected, List<List<string>> actual)
    {
        for (var f = 0; f < Math.Max(expected.Count, actual.Count); f++)
        {
            var e = f < expected.Count ? expected[f] : [];
            var a = f < actual.Count ? actual[f] : [];
            for (var p = 0; p < Math.Max(e.Count, a.Count); p++)
            {
                var ep = p < e.Count ? e[p] : "(none)";
                var ap = p < a.Count ? a[p] : "(none)";
                if (ep != ap) return $"frame {f}, packet {p}: expected {ep}, got {ap}";
            }
        }
        return null;
    }
}
