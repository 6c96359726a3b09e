/*
 * Plays chest openings with one server and two clients and checks keys, notices and stored
 * cannons. Each test takes its captains from the ChestRig, spawns a chest with a fixed drop, sails
 * the captains into it and runs the world until the expected state appears or the wait gives up.
 * Game state is read and changed on the server through chests.On, while ChestNotices shows what
 * each client was told. xUnit makes a new instance of the class for each test, so no rig, captain
 * or chest carries over from one test to the next.
 */
using System.Numerics;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Worlds.ChestRig;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Two captains on a real server: the first to finish a chest opens it, and a rare cannon is
/// stored at once and announced to both; a full cannon stock or an owned design never drops; a
/// captain in a trade keeps the key he may have offered.
/// </summary>
public sealed class TwoCaptainChestTests : IDisposable
{
    /// <summary>
    /// The cannon's name as the announcement carries it, with a colour before the name key; the
    /// finder's own reward line has the plain key instead.
    /// </summary>
    const string CannonAnnouncement = "LOCC:#4DA3FF:LOC:item_cannon50_name";

    readonly ChestRig chests = new(clients: 2);

    public void Dispose() => chests.Dispose();

    [Fact]
    public void The_first_captain_to_finish_opens_the_chest_and_the_other_keeps_his_key_silently()
    {
        var first = chests.Captain(0);
        var second = chests.Captain(1);
        // Equal lower and upper amounts leave nothing to chance in how much drops.
        var chest = chests.Spawn(OpenSea, drops: [Drop(RewardType.Gold, 100, 10, 10)]);
        chests.SailInto(first, OpenSea);
        // This second is the head start that makes the first captain finish first; without it
        // either could win.
        chests.RunSeconds(1);
        chests.SailInto(second, OpenSea + new Vector3(1, 0, 0));
        Assert.True(chests.RunUntilWithin(6, () => chests.On(chests.Server, () => chest.isHidden)));
        // Time for the second captain's attempt to run out as well, so that the missing notices
        // below mean something.
        chests.RunSeconds(3);
        // Each captain came with one key, the default of Captain: the opener's is spent, the
        // other's is left.
        Assert.Equal((0, 1), (chests.Keys(first), chests.Keys(second)));
        Assert.Contains(chests.ChestNotices(0), n => n.message.StartsWith("LOC:log_chest_reward_gold|"));
        Assert.DoesNotContain(chests.ChestNotices(1), n => n.message.StartsWith("LOC:log_chest_reward") || n.message.StartsWith("LOC:log_chest_cancel"));
    }

    [Fact]
    public void A_captain_in_a_trade_opens_no_key_chest_and_keeps_his_key_until_the_trade_is_over()
    {
        var trader = chests.Captain(0);
        // Without a key the partner cannot open the chest, so only the trader could have hidden
        // it.
        var partner = chests.Captain(1, keys: 0);
        var chest = chests.Spawn(OpenSea, drops: [Drop(RewardType.Gold, 100, 10, 10)]);
        // Each captain names the other in requestFrom on the server, and the test then waits until
        // both count as trading before anyone sails.
        chests.On(chests.Server, () =>
        {
            trader.GetComponent<Game.Economy.PlayerTrading>()!.requestFrom = partner.Name;
            partner.GetComponent<Game.Economy.PlayerTrading>()!.requestFrom = trader.Name;
        });
        Assert.True(chests.rig.RunUntil(() => chests.On(chests.Server, () => trader.IsTrading && partner.IsTrading)), "the trade did not start");

        chests.SailInto(trader, OpenSea);
        // The trader lies at the chest for five seconds with a key in hand, so an opening that
        // ignored the trade would have time to show.
        chests.RunSeconds(5);
        Assert.Equal(1, chests.Keys(trader));
        Assert.False(chests.On(chests.Server, () => chest.isHidden));

        chests.On(chests.Server, () => trader.GetComponent<Game.Economy.PlayerTrading>()!.requestFrom = "");
        Assert.True(chests.rig.RunUntil(() => chests.On(chests.Server, () => !trader.IsTrading)));
        // Sails 30 units off and back, so the opening begins with a new approach after the trade
        // and not with the stay during it.
        chests.SailInto(trader, OpenSea + new Vector3(30, 0, 0));
        chests.RunSeconds(1);
        chests.SailInto(trader, OpenSea);
        Assert.True(chests.RunUntilWithin(8, () => chests.On(chests.Server, () => chest.isHidden)), "the chest did not open after the trade");
        Assert.Equal(0, chests.Keys(trader));
    }

    [Fact]
    public void A_rare_cannon_is_stored_at_once_and_announced_to_every_captain()
    {
        var finder = chests.Captain(0);
        chests.Captain(1, keys: 0);
        // The count before the chest is the baseline, so the test does not depend on what a new
        // captain owns.
        var owned = chests.On(chests.Server, () => finder.playerEquipment!.CannonOwned(50));
        chests.Spawn(OpenSea, drops: [Drop(RewardType.Item, 100, 2, 2, "Cannon50")]);
        chests.SailInto(finder, OpenSea);
        var announcement = $"LOC:ui_cannon_rare_announcement|{finder.Name}|{CannonAnnouncement}";
        // Waits for both clients, since the notice may reach them at different times; on failure
        // the message lists what the second captain did receive.
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices(0).Any(n => n.message == announcement) && chests.ChestNotices(1).Any(n => n.message == announcement)),
            string.Join("; ", chests.ChestNotices(1)));
        // Single also proves that the second captain hears nothing else, while the finder gets his
        // own reward line besides the announcement.
        Assert.Equal((announcement, 6f), chests.ChestNotices(1).Single());
        Assert.Contains((announcement, 6f), chests.ChestNotices(0));
        Assert.Contains(("LOC:log_chest_reward_item|LOC:log_chest_from_chest|2|LOC:item_cannon50_name", 4f), chests.ChestNotices(0));
        chests.On(chests.Server, () =>
        {
            Assert.Equal(owned + 2, finder.playerEquipment!.CannonOwned(50));
            // Reads the database row as well as the live count. The test asks for no save in
            // between, so the row must have been written by the reward itself.
            Assert.Equal(owned + 2, Game.Database.Database.singleton!.connection!.Find<character_cannons>(finder.Name)!.owned50);
        });
    }

    [Fact]
    public void A_full_cannon_stock_and_an_owned_design_are_rolled_again_until_the_chest_is_empty()
    {
        var full = chests.Captain(0);
        var owner = chests.Captain(1);
        chests.On(chests.Server, () =>
        {
            var equipment = full.playerEquipment!;
            // Tops the stock up to exactly 999, whatever it was: with 10 cannons owned it adds
            // 989.
            Assert.True(equipment.AddOwnedCannons(50, 999 - equipment.CannonOwned(50)));
            Assert.True(owner.inventory!.Add(new Item(ScriptableItem.TryGetByName("Kraken Hunter", out var design) ? design : null!), 1));
        });
        chests.Spawn(OpenSea, drops: [Drop(RewardType.Item, 100, 1, 1, "Cannon50")]);
        // The second chest lies 40 units away, so each captain opens only the one whose drop he
        // cannot take.
        chests.Spawn(OpenSea + new Vector3(0, 0, -40), drops: [Drop(RewardType.Item, 100, 1, 1, "Kraken Hunter")]);
        chests.SailInto(full, OpenSea);
        chests.SailInto(owner, OpenSea + new Vector3(0, 0, -40));
        const string empty = "LOC:log_chest_empty|LOC:log_chest_name_chest|LOC:log_chest_action_opened";
        Assert.True(chests.rig.RunUntil(() => chests.ChestNotices(0).Any(n => n.message == empty) && chests.ChestNotices(1).Any(n => n.message == empty)));
        chests.On(chests.Server, () =>
        {
            Assert.Equal(999, full.playerEquipment!.CannonOwned(50));
            Assert.Equal(1, ItemOwnership.Count(owner, ScriptableItem.TryGetByName("Kraken Hunter", out var design) ? design : null));
            // The keys are spent although both chests turned out empty.
            Assert.Equal((0, 0), (chests.Keys(full), chests.Keys(owner)));
        });
        Assert.DoesNotContain(chests.ChestNotices(0).Concat(chests.ChestNotices(1)), n => n.message.StartsWith("LOC:ui_cannon_rare"));
    }
}
