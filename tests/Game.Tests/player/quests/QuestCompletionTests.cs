/*
 * Sets quest progress on the server and waits for its periodic check to complete the quest and pay
 * the rewards. No test asks for completion from the client: a fulfilled quest either finishes
 * within the check window or is held back by a full inventory. Rewards are compared with amounts
 * read beforehand, since a new captain already owns things. The last test calls the server's
 * methods on a client's copy, where they must do nothing but warn.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Tests.Quests;

/// <summary>The server completes fulfilled quests by itself and pays them, on a real server with a loopback client.</summary>
public sealed class QuestCompletionTests : IDisposable
{
    /// <summary>The periodic check's half second, and two frames for the journal to see the change.</summary>
    double CheckWindow => PlayerQuests.AutomaticCheckSeconds + 2 * rig.FrameSeconds;
    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    /// <summary>
    /// Throws on an unknown name, so a typing error in a test fails at once instead of counting as
    /// zero items.
    /// </summary>
    static ScriptableItem Item(string name) => ScriptableItem.TryGetByName(name, out var item) ? item : throw new InvalidOperationException("no item " + name);

    int Count(Player ship, string item) => rig.On(rig.Server, () => ship.inventory!.Count(new Item(Item(item))));

    List<string> LogLines(Player ship) => rig.On(rig.Server, () => ship.logs.Select(l => l.message ?? "").ToList());

    bool Completed(Player ship, string quest) => rig.On(rig.Server, () => ship.quests!.HasCompleted(quest));

    [Fact]
    public void A_fulfilled_quest_completes_within_half_a_second_and_pays_in_order()
    {
        var ship = rig.Captain(Client);
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect("NAV27-Level-01"));
        // The log length is part of the snapshot, so that later only the lines written after this
        // point are compared.
        var before = rig.On(rig.Server, () => (ship.gold, ship.itemMall!.coins, ship.shipPoint, ship.experience!.current, logs: ship.logs.Count));
        var (tokens, potions) = (Count(ship, "Castle Token"), Count(ship, "Health Potion"));

        // Progress 6 fulfils this quest; nothing else is done, so the completion can only come
        // from the server's own check.
        rig.On(rig.Server, () => ship.quests!.quests[0] = ship.quests.quests[0] with { progress = 6 });
        Assert.True(rig.RunUntilWithin(CheckWindow, () => Completed(ship, "NAV27-Level-01")), "the quest did not complete by itself");

        Assert.Equal((before.gold + 2000, before.coins + 5, before.shipPoint + 100, before.current + 500),
            rig.On(rig.Server, () => (ship.gold, ship.itemMall!.coins, ship.shipPoint, ship.experience!.current)));
        Assert.Equal((tokens + 1, potions + 5), (Count(ship, "Castle Token"), Count(ship, "Health Potion")));
        var names = rig.On(rig.Server, () => (CannonLocalization.MessageName(Item("Castle Token")), CannonLocalization.MessageName(Item("Health Potion"))));
        // The order of the lines is part of the test. The currency line holds gold, experience and
        // ship points in that order, with gold grouped as 2.000, and the pearls are the mall
        // coins.
        Assert.Equal(
            [
                "LOC:qj_quest_completed|LOC:qj_name_level_01",
                "LOC:qj_rewards_pearls|5",
                "LOC:qj_rewards_currency|2.000|500|100",
                $"LOC:qj_rewards_item|{names.Item1}|1",
                $"LOC:qj_rewards_item|{names.Item2}|5",
            ],
            LogLines(ship)[before.logs..]);
        // A completed quest leaves the tracked list but stays in the journal, where it can unlock
        // later quests.
        Assert.Equal((-1, 0), rig.On(rig.Server, () => (ship.quests!.currentActiveQuestIndex, ship.quests.activeQuestIndices.Count)));
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests is [{ completed: true }]), "the client did not see the completion");
        // The log stores keys and not text, so the client's own language decides the wording,
        // including the quest name nested in the message.
        rig.On(Client, () => LocalizationManager.LoadLanguage("EN"));
        Assert.Equal("Quest completed: Level 1: Shark Hunt",
            rig.On(Client, () => LocalizationManager.ParseAndTranslate(rig.Copy(ship, Client)!.logs[before.logs].message)));
    }

    [Fact]
    public void A_quest_whose_rewards_do_not_fit_waits_until_there_is_room()
    {
        var ship = rig.Captain(Client);
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect("NAV28-Starter-01-FirstHunt"));
        rig.On(rig.Server, () =>
        {
            // One driftwood in each slot leaves no empty slot for the harpoons.
            var driftwood = new Item(Item("Driftwood"));
            for (var i = 0; i < ship.inventory!.slots.Count; i++) ship.inventory.slots[i] = new ItemSlot(driftwood, 1);
            ship.quests!.quests[0] = ship.quests.quests[0] with { progress = 3 };
        });

        // Long enough for two of the half-second checks, both of which must leave the quest open
        // and still tracked.
        rig.RunSeconds(1.2);
        Assert.False(Completed(ship, "NAV28-Starter-01-FirstHunt"));
        Assert.Equal(0, rig.On(rig.Server, () => ship.quests!.currentActiveQuestIndex));

        // A single empty slot is enough, because all 100 harpoons fit into it.
        rig.On(rig.Server, () => ship.inventory!.slots[7] = new ItemSlot());
        Assert.True(rig.RunUntilWithin(CheckWindow, () => Completed(ship, "NAV28-Starter-01-FirstHunt")), "the quest did not complete once there was room");
        Assert.Equal(100, Count(ship, "harpoon_002"));
    }

    [Fact]
    public void Completing_the_promotion_with_the_level_full_levels_up_at_once_and_adds_cannons_not_items()
    {
        var ship = rig.Captain(Client);
        // The promotion needs its level quest completed first. That record takes index 0, so the
        // promotion lands at index 1.
        rig.Hold(ship, rig.Accepted("NAV27-Level-01", completed: true));
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect("NAV27-Level-01-Promotion"));
        var cannons = rig.On(rig.Server, () => ship.playerEquipment!.CannonOwned(40));
        // Fills the experience for level 1. The captain stays at that level while the promotion is
        // open, and HasPromotionTp reports the full bar.
        rig.On(rig.Server, () => ship.experience!.current = 10_000);
        Assert.Equal((1, true), rig.On(rig.Server, () => (ship.level!.current, QuestAccessRules.HasPromotionTp(ship))));

        rig.On(rig.Server, () => ship.quests!.quests[1] = ship.quests.quests[1] with { progress = 1 });
        Assert.True(rig.RunUntilWithin(CheckWindow, () => rig.On(rig.Server, () => ship.level!.current) == 2), "the promotion did not release the level-up");

        Assert.True(Completed(ship, "NAV27-Level-01-Promotion"));
        // The level-up spends the experience, so the 10,000 drop to 0 and the captain no longer
        // waits for a promotion.
        Assert.Equal((0L, false), rig.On(rig.Server, () => (ship.experience!.current, QuestAccessRules.HasPromotionTp(ship))));
        // Cannon rewards raise the equipment's count by two and put no item into the inventory,
        // although the log reports them like an item reward.
        Assert.Equal(cannons + 2, rig.On(rig.Server, () => ship.playerEquipment!.CannonOwned(40)));
        Assert.Equal(0, Count(ship, "Cannon40"));
        Assert.Contains("LOC:qj_rewards_item|LOC:item_cannon40_name|2", LogLines(ship));
        Assert.Equal(["NAV27-Level-01", "NAV27-Level-01-Promotion"], rig.Records(ship));
    }

    [Fact]
    public void The_servers_entry_points_refuse_on_a_client()
    {
        var ship = rig.Captain(Client);
        rig.Hold(ship, rig.Accepted("NAV28-Starter-01-FirstHunt"));
        // Waits until the client's journal holds the record, so the calls below have a quest they
        // could act on.
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests.Count == 1));
        var npc = rig.Copy<Zav.Game.Worlds.Npc>(rig.HarbourMaster, Client)!;

        // Calls the methods directly inside the client's world, with the client's copy of the NPC,
        // so no request reaches the server.
        rig.On(Client, () =>
        {
            var journal = rig.Copy(ship, Client)!.quests!;
            journal.OnKilledEnemy(npc);
            journal.OnDamageQuestTarget(npc, 10);
            journal.CompleteQuestOnServer(0);
            journal.UpdateDailyRoutes();
        });

        var warnings = rig.Lines(Client, Zav.Engine.Logging.LogLevel.Warning);
        foreach (var operation in new[] { "OnKilledEnemy", "OnDamageQuestTarget", "CompleteQuestOnServer", "UpdateDailyRoutes" })
            Assert.Contains($"[PlayerQuests] {operation} called without an active server; ignored.", warnings);
        // The server's record is read as well, because a warning alone would not show that nothing
        // was completed.
        Assert.False(rig.Record(ship, "NAV28-Starter-01-FirstHunt").completed);
    }
}
