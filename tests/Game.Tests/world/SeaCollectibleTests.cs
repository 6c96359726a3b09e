/*
 * Sails a captain into collectibles and an event key chest, and compares quest progress, notices,
 * log and keys afterwards. Each test gets its own ChestRig, spawns what it needs on the server and
 * steps the rig until the pickup shows there or in the notices. The glitter test runs two pickups
 * with one ship, so its second half builds on the progress left by the first.
 */
using System.Numerics;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Worlds.ChestRig;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Collectibles and event chests on a real server: a glitter counts once for the open glitter
/// daily and a plain collectible does not; an event key chest, whose drops its configuration
/// empties, shows the empty result and keeps the key.
/// </summary>
public sealed class SeaCollectibleTests : IDisposable
{
    const string GlitterDaily = "NAV26-L01-GlitterDaily";

    readonly ChestRig chests = new();

    public void Dispose() => chests.Dispose();

    [Fact]
    public void A_glitter_counts_once_for_the_glitter_daily_and_a_collectible_without_the_look_does_not()
    {
        var ship = chests.Captain(keys: 0);
        // The daily must be held before the pickup, since the progress is read from the ship's
        // record of it.
        chests.rig.Hold(ship, chests.rig.Accepted(GlitterDaily));
        var glitter = chests.Spawn(OpenSea, "Start Glitter", drops: [Drop(RewardType.Gold, 100, 5, 5)]);
        chests.SailInto(ship, OpenSea);
        Assert.True(chests.RunUntilWithin(5, () => chests.On(chests.Server, () => glitter.isHidden)), "the glitter was not collected");
        Assert.Equal(1, chests.rig.Record(ship, GlitterDaily).progress);
        // Only the start of the message is compared, which leaves the amount at its end open.
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Any(n => n.message.StartsWith("LOC:log_chest_reward_gold|LOC:log_chest_from_treasure|"))));
        Assert.Equal(("LOC:log_treasure_collecting_wait|3", 1.5f), chests.ChestNotices()[0]);

        var elsewhere = OpenSea + new Vector3(0, 0, -40);
        var plain = chests.Spawn(elsewhere, configure: c => c.ConfigureAsEventCollectible(1, false, 0, 0, [Drop(RewardType.Exp, 100, 3, 3)]));
        chests.SailInto(ship, elsewhere);
        // A collected event collectible is destroyed, whereas the glitter above was only hidden,
        // so the wait asks for a different sign.
        Assert.True(chests.RunUntilWithin(5, () => chests.On(chests.Server, () => plain.IsDestroyed)), "the event collectible was not removed");
        // The glitter brought the count to 1; a plain collectible that counted too would make it
        // 2.
        Assert.Equal(1, chests.rig.Record(ship, GlitterDaily).progress);
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Any(n => n.message.StartsWith("LOC:log_chest_reward_exp|LOC:log_chest_from_treasure|"))));
    }

    [Fact]
    public void An_event_key_chest_opened_with_its_key_is_empty_and_keeps_the_key()
    {
        var ship = chests.Captain();
        var chest = chests.Spawn(OpenSea, configure: c => c.ConfigureAsEventKeyChest(true, 60, 0), drops: [Drop(RewardType.Gold, 100, 5, 5)]);
        // One gold drop was handed to Spawn, yet the count is 0 after the event configuration.
        chests.On(chests.Server, () => Assert.Equal((RewardChest.ChestKind.KeyChest, "ChestKey", 0), (chest.Kind, chest.requiredKeyName, chest.possibleDrops.Count)));
        chests.SailInto(ship, OpenSea);
        const string empty = "LOC:log_chest_empty|LOC:log_chest_name_chest|LOC:log_chest_action_opened";
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices().Any(n => n.message == empty)));
        Assert.Equal((empty, 3f), chests.ChestNotices()[^1]);
        Assert.Equal(1, chests.Keys(ship));
        chests.On(chests.Server, () => Assert.Equal(empty, ship.logs[^1].message));
    }
}
