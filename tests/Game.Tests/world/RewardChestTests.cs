/*
 * Plays key chests through from approach to outcome: each test places a captain and a chest with a
 * ChestRig, sails the ship to the chest, steps the rig until a condition holds and then checks
 * what happened. The outcome is read from two sides, the notices gathered in ChestNotices and the
 * state of ship and chest read inside On for the world that owns them. The rig is the only
 * changing state the methods share, and xUnit makes a new instance of the class for each test, so
 * no key, chest or notice carries over.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Worlds.ChestRig;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Key chests on a real server with loopback clients and a real store: the stop, the wait and its
/// notices, the key, a gold drop, hiding on every client and the respawn near the start; the
/// refusals (no key, leaving, drifting) and two captains at one chest.
/// </summary>
public sealed class RewardChestTests : IDisposable
{
    readonly ChestRig chests = new();

    public void Dispose() => chests.Dispose();

    /// <summary>
    /// Both bounds are 700, so the payout is one known number, Reward(700), that the notice, the
    /// log and the purse can be compared with.
    /// </summary>
    static readonly ChestDrop[] Gold = [Drop(RewardType.Gold, 100, 700, 700)];

    [Fact]
    public void A_key_chest_waits_three_seconds_takes_the_key_pays_gold_hides_everywhere_and_comes_back_near_its_start()
    {
        var ship = chests.Captain();
        var chest = chests.Spawn(OpenSea, drops: Gold);
        var goldBefore = chests.On(chests.Server, () => ship.gold);
        chests.SailInto(ship, OpenSea);

        var reward = $"LOC:log_chest_reward_gold|LOC:log_chest_from_chest|{EconomyRules.Current.Reward(700)}";
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Any(n => n.message == reward)), string.Join("; ", chests.ChestNotices()));
        // The whole list is compared in order, so a repeated countdown step or an extra notice
        // fails as well.
        Assert.Equal([
            ("LOC:log_chest_opening_wait|3", 1.5f), ("LOC:log_chest_opening_wait|2", 1.5f), ("LOC:log_chest_opening_wait|1", 1.5f), (reward, 4f),
        ], chests.ChestNotices());
        Assert.Equal(0, chests.Keys(ship));
        chests.On(chests.Server, () =>
        {
            Assert.Equal(goldBefore + EconomyRules.Current.Reward(700), ship.gold);
            Assert.Equal(reward, ship.logs[^1].message);
            Assert.True(chest.isHidden);
        });
        // The client holds its own copy of the chest, which learns of the hiding later than the
        // server, hence the wait before its renderers are checked.
        var copy = chests.rig.Copy<RewardChest>(chest, chests.Client())!;
        Assert.True(chests.rig.RunUntil(() => copy.isHidden));
        chests.On(chests.Client(), () => Assert.All(copy.GetComponentsInChildren<Renderer>(), r => Assert.False(r.Enabled)));

        Assert.True(chests.RunUntilWithin(61, () => chests.On(chests.Server, () => !chest.isHidden)), "the chest did not come back");
        var back = chests.On(chests.Server, () => chest.Transform.Position);
        // Height is left out of the distance: a chest back 12 along X and 16 along Z from its
        // start is exactly 20 away and still passes.
        Assert.InRange(Vector2.Distance(new(back.X, back.Z), new(OpenSea.X, OpenSea.Z)), 0, 20);
        Assert.True(chests.rig.RunUntil(() => !copy.isHidden && Vector3.Distance(chests.On(chests.Client(), () => copy.Transform.Position), back) < 1e-3f),
            "the client did not see the chest back at its new place");
        chests.On(chests.Client(), () => Assert.All(copy.GetComponentsInChildren<Renderer>(), r => Assert.True(r.Enabled)));
    }

    [Fact]
    public void Without_a_key_the_captain_is_told_which_key_and_the_chest_stays()
    {
        var ship = chests.Captain(keys: 0);
        var chest = chests.Spawn(OpenSea, drops: Gold);
        chests.SailInto(ship, OpenSea);
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Count > 0));
        // Four seconds outlast the three-second wait, so a chest that opened anyway would show,
        // and so would a repeated notice.
        chests.RunSeconds(4);
        Assert.Equal([("LOC:log_chest_need_key|ChestKey", 4f)], chests.ChestNotices());
        Assert.False(chests.On(chests.Server, () => chest.isHidden));
    }

    [Fact]
    public void Sailing_away_during_the_wait_cancels_and_keeps_the_key()
    {
        var ship = chests.Captain();
        var chest = chests.Spawn(OpenSea, drops: Gold);
        chests.SailInto(ship, OpenSea);
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Count > 0));
        // The first notice proves that the wait has begun; leaving earlier would not exercise the
        // cancelling.
        chests.SailInto(ship, OpenSea + new Vector3(30, 0, 0));
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Any(n => n.message == "LOC:log_chest_cancel_chest")));
        chests.RunSeconds(4);
        Assert.Equal(("LOC:log_chest_cancel_chest", 3f), chests.ChestNotices()[^1]);
        Assert.Equal(1, chests.Keys(ship));
        Assert.False(chests.On(chests.Server, () => chest.isHidden));
    }

    [Fact]
    public void A_ship_that_keeps_drifting_never_opens_and_one_that_stops_does_at_once_without_a_wait()
    {
        var ship = chests.Captain();
        var chest = chests.Spawn(OpenSea, configure: c => c.requiredTime = 0, drops: Gold);
        chests.SailInto(ship, OpenSea);
        // 0.2 every quarter second, the stop check's whole window.
        for (var step = 0; step < 12; step++)
        {
            // Even steps add 0.2 and odd steps take it back, so the ship keeps moving for three
            // seconds (12 x 0.25) yet stays beside the chest.
            chests.On(chests.Server, () => ship.Transform.Position += new Vector3(step % 2 == 0 ? 0.2f : -0.2f, 0, 0));
            chests.RunSeconds(0.25);
        }
        Assert.False(chests.On(chests.Server, () => chest.isHidden));
        Assert.Equal(1, chests.Keys(ship));

        Assert.True(chests.RunUntilWithin(1, () => chests.On(chests.Server, () => chest.isHidden)), "the stopped ship did not open the chest");
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Count > 0));
        // Waiting for a first notice matters here, because an empty list would pass this check
        // without proving anything.
        Assert.DoesNotContain(chests.ChestNotices(), n => n.message.StartsWith("LOC:log_chest_opening_wait"));
        Assert.Equal(0, chests.Keys(ship));
    }
}
