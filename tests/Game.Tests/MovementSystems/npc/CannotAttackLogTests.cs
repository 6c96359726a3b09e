using System.Globalization;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The NPC ship's log of entities it may not attack, keyed by net id, writes for any sequence of
/// offers the very lines the text-keyed rate-limited log writes keyed by the net id's text: one per
/// entity and ten seconds, the next with the count left out, and the same forgetting past 1,024 entities.
/// </summary>
public sealed class CannotAttackLogTests
{
    const double Interval = NPCShip.CannotAttackLogSeconds;

    public static TheoryData<string, (uint netId, double at)[]> Offers => new()
    {
        { "one entity at every physics step for 25 s", Enumerable.Range(0, 1250).Select(i => (7u, i * 0.02)).ToArray() },
        { "two entities in turn, one leaving for a while", Enumerable.Range(0, 600).Select(i => (i % 2 == 0 ? 1u : 2u, i * 0.05)).Where(o => o.Item1 == 1 || o.Item2 is < 6 or > 21).ToArray() },
        { "an offer exactly at the end of the interval", [(3u, 0.0), (3u, 5.0), (3u, Interval), (3u, Interval + 0.5), (3u, 2 * Interval)] },
        // Each offered twice, so that forgetting one loses its count of one left out.
        { "more entities than are kept, then the first again", Enumerable.Range(1, 1100).SelectMany(i => new[] { ((uint)i, i * 0.01), ((uint)i, i * 0.01 + 0.001) }).Concat(Enumerable.Range(1, 30).Select(i => ((uint)i, 11 + i * 0.01))).Concat([(1u, 12.0), (1100u, 12.5)]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Writes_the_lines_of_the_rate_limited_log_for_the_same_offers(string offers, (uint netId, double at)[] sequence)
    {
        var tag = "refusal-" + Guid.NewGuid().ToString("N");
        string Name(uint netId) => tag + "-" + netId.ToString(CultureInfo.InvariantCulture);
        var expected = Lines(tag, () =>
        {
            var reference = new RateLimitedLog(Interval);
            foreach (var (netId, at) in sequence)
                reference.Write(LogLevel.Info, netId.ToString(CultureInfo.InvariantCulture), netId, n => NPCShip.CannotAttackLine(Name(n), EntityType.Ship), at);
        });
        var actual = Lines(tag, () =>
        {
            var log = new RateLimitedLog<uint>(Interval);
            foreach (var (netId, at) in sequence) log.Write(LogLevel.Info, netId, netId, n => NPCShip.CannotAttackLine(Name(n), EntityType.Ship), at);
        });
        Assert.True(expected.Count > 1, offers);
        Assert.Equal(expected, actual);
    }

    static List<string> Lines(string tag, Action write)
    {
        var lines = new List<string>();
        void Keep(Zav.Engine.Logging.LogEntry entry)
        {
            if (!entry.Message.Contains(tag, StringComparison.Ordinal)) return;
            lock (lines) lines.Add(entry.Level + " " + entry.Message);
        }
        Log.AddListener(Keep);
        try { write(); }
        finally { Log.RemoveListener(Keep); }
        return lines;
    }
}
