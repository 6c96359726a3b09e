using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The stall watchdog, recovery and wandering of tracked ships on a manual clock: a ship that
/// stands still while observed and out of combat is replaced by a copy carrying its state, within
/// the watchdog's pacing; wandering keeps to its budget of path queries and to targets worth sailing to.
/// </summary>
public sealed class WatchdogTests : IDisposable
{
    const double Frame = 0.1;
    static readonly Vector3 SpawnPoint = new(150, 0, 0);
    readonly PopulationRig sea = new();

    public WatchdogTests()
    {
        // Past three observation intervals of server time, so the first observation starts the watch afresh.
        Rig.Advance(25, Frame);
    }

    public void Dispose() => sea.Dispose();

    NpcRig Rig => sea.Rig;

    /// <summary>Observations come at whole frames, so each may fall a frame after its interval.</summary>
    const double Drift = 6 * Frame;

    List<TrackedNpc> SpawnStill(Vector3[] points, Action<Monster>? prepare = null)
    {
        sea.Configure(points.Select(p => sea.Entry("NpcTest Still", 1, p)).ToArray());
        sea.Start();
        if (prepare != null) Rig.OnServer(() => { foreach (var record in sea.Manager.Tracked) prepare(record.monster); });
        Rig.Advance(Frame, Frame);
        return Rig.OnServer(() => sea.Manager.Tracked.ToList());
    }

    /// <summary>Steps until the record's ship is a new one; the network time of the replacement, or none within the time.</summary>
    double? ReplacedWithin(TrackedNpc record, double seconds)
    {
        var ship = record.monster;
        return Rig.AdvanceUntil(() => record.monster != ship, seconds, Frame) ? Rig.Now : null;
    }

    [Fact]
    public void A_ship_that_stands_still_is_replaced_at_the_fifth_sample_thirty_seconds_on_by_a_copy_with_its_state()
    {
        // Its state is set before its first observation, which starts the watch afresh.
        var record = SpawnStill([SpawnPoint], old =>
        {
            old.level!.current = old.level.max = 3;
            old.health!.current = 150;
            old.gold = 77;
            old.damageTracker["Anne"] = 40;
            ((MonsterSkills)old.skills!).lastSkill = 0;
        }).Single();
        var old = record.monster;
        var start = Rig.Now;
        Assert.Null(ReplacedWithin(record, 29.5));
        var replacedAt = ReplacedWithin(record, 2);
        Assert.NotNull(replacedAt);
        Assert.InRange(replacedAt!.Value - start, 30, 30 + Drift);

        var fresh = record.monster;
        Rig.Advance(Frame, Frame);
        Assert.False(EngineObject.IsAlive(old));
        Rig.OnServer(() =>
        {
            Assert.Equal((3, 3), (fresh.level!.current, fresh.level.max));
            Assert.Equal(150, fresh.health!.current);
            Assert.Equal(77, fresh.gold);
            Assert.Equal(40, fresh.damageTracker["Anne"]);
            Assert.Equal(0, ((MonsterSkills)fresh.skills!).lastSkill);
            Assert.Same(sea.Manager, fresh.mobManager);
            Assert.Null(old.mobManager);
            Assert.Equal(SpawnPoint, fresh.startPosition);
            Assert.True(fresh.Mover().ServerPathFollowing);
            Assert.True(sea.Manager.TryGetTracked(fresh, out var same) && same == record);
        });
        Assert.Contains(Rig.Lines(), l => l.StartsWith("[MobManager] Takılan NPC yenilendi: NpcTest Still", StringComparison.Ordinal));
        Assert.True(Rig.RunUntil(() => Rig.Copy<Monster>(fresh) is { } copy && copy.health!.current == 150), "the client does not see the copy");
    }

    [Fact]
    public void At_most_one_ship_is_replaced_a_second_and_the_same_ship_not_again_within_two_minutes()
    {
        var records = SpawnStill([SpawnPoint, SpawnPoint + new Vector3(0, 0, 20)]);
        var first = ReplacedWithin(records[0], 32) ?? throw new Xunit.Sdk.XunitException("the first ship was not replaced");
        var second = ReplacedWithin(records[1], 3) ?? throw new Xunit.Sdk.XunitException("the second ship was not replaced");
        Assert.InRange(second - first, 1, 1 + 2 * Frame);

        Assert.Null(ReplacedWithin(records[0], first + 119.5 - Rig.Now));
        var again = ReplacedWithin(records[0], 10);
        Assert.NotNull(again);
        Assert.InRange(again!.Value - first, 120, 120 + 7.5 + Drift);
    }

    [Theory]
    [InlineData(25, 70)]
    [InlineData(20, 42.5)]
    public void An_observation_gap_above_three_intervals_starts_the_count_again(double gap, double replacedAfter)
    {
        var record = SpawnStill([SpawnPoint]).Single();
        var start = Rig.Now;
        // Three samples (at 0, 7.5 and 15 s), then one that comes only after the gap.
        Rig.Advance(15.05, Frame);
        Rig.OnServer(() => record.monster.nextMobObservationAt = start + 15 + gap);
        var replacedAt = ReplacedWithin(record, replacedAfter + 5 - (Rig.Now - start));
        Assert.NotNull(replacedAt);
        Assert.InRange(replacedAt!.Value - start, replacedAfter, replacedAfter + Drift);
    }

    [Fact]
    public void A_ship_an_observing_captain_aims_at_is_reset_and_never_replaced()
    {
        var record = SpawnStill([SpawnPoint]).Single();
        var start = Rig.Now;
        Rig.OnServer(() => Rig.Ship.target = record.monster);
        Assert.Null(ReplacedWithin(record, 70));
        // Queued and decided twice, and reset each time.
        Assert.InRange(record.progressSince, start + 60, start + 60 + 2 * Drift);
        Rig.OnServer(() => Rig.Ship.target = null);
        Assert.NotNull(ReplacedWithin(record, 40));
    }

    [Fact]
    public void Once_twelve_path_queries_were_used_in_a_frame_every_further_wander_fails_at_once()
    {
        var ship = SpawnStill([SpawnPoint]).Single().monster;
        var results = Rig.OnServer(() =>
        {
            var started = new List<bool>();
            for (var i = 0; i < 10; i++) started.Add(sea.Manager.TryStartWander(ship));
            return (started, queries: sea.Manager.PathQueriesThisFrame);
        });
        Assert.Equal(12, results.queries);
        Assert.Equal(6, results.started.Count(s => s));
        Assert.All(results.started.Skip(6), s => Assert.False(s));
        Rig.Advance(Frame, Frame);
        Assert.True(Rig.OnServer(() => sea.Manager.TryStartWander(ship)));
        Assert.Equal(2, Rig.OnServer(() => sea.Manager.PathQueriesThisFrame));
    }

    [Fact]
    public void No_wander_target_nearer_than_the_square_root_of_two_is_chosen()
    {
        sea.Configure(sea.Entry("NpcTest Homebody", 1, SpawnPoint));
        sea.Start();
        Rig.Advance(Frame, Frame);
        var record = Rig.OnServer(() => sea.Manager.Tracked.Single());
        var distances = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            Rig.OnServer(() =>
            {
                for (var i = 0; i < 6; i++)
                {
                    if (!sea.Manager.TryStartWander(record.monster)) continue;
                    distances.Add(MathF.Sqrt(MobManager.DistanceXZSquared(record.destination, record.monster.CachedTransform.Position)));
                    record.monster.movement!.Reset();
                }
            });
            Rig.Advance(Frame, Frame);
        }
        Assert.True(distances.Count > 30, $"only {distances.Count} wanders started");
        Assert.All(distances, d => Assert.InRange(d, MathF.Sqrt(2), 1.6f + 1e-3f));
    }
}
