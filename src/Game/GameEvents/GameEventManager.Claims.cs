/*
 * Answers two client messages, a captain asking for his event list and a captain claiming a
 * finished quest. Both find the player through the connection, load his progress record and drop
 * the message silently when it comes too soon. A claim then passes its checks in order, tests the
 * room for items, pays and stores in one step, and only afterwards logs and pushes the new state.
 * The progress row and its dirty set are shared with the batched flush, so a claim has to leave
 * both consistent.
 */
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Store = Zav.Game.Database.Database;

namespace Zav.Game.GameEvents;

// A captain's own messages: his list on request, and the claim of a finished quest's rewards.
public sealed partial class GameEventManager
{
    public const double RequestSpacing = 1;
    public const double ClaimSpacing = 0.5;
    /// <summary>Owned cannons of one calibre stop below this.</summary>
    const int CannonStockCeiling = PlayerEquipment.CannonStorageLimit + 1;

    public void OnRequest(NetworkConnectionToClient connection, GameEventRequestMsg message)
    {
        // The player comes from the connection and not from the message, so a client can only ask
        // for its own captain.
        if (connection.identity?.GetComponent<Player>() is not { } player || Load(player) is not { } mine) return;
        var now = GameTime.UnscaledTime;
        if (now < mine.nextRequest) return;
        mine.nextRequest = now + RequestSpacing;
        Push(player);
    }

    public void OnClaim(NetworkConnectionToClient connection, GameEventClaimMsg message)
    {
        // The health pattern also turns away a captain whose ship is sunk.
        if (connection.identity?.GetComponent<Player>() is not { health.current: > 0 } player || Load(player) is not { } mine) return;
        var now = GameTime.UnscaledTime;
        if (now < mine.nextClaim) return;
        // Set before the remaining checks, so a refused claim also uses up the half second.
        mine.nextClaim = now + ClaimSpacing;
        if (string.IsNullOrEmpty(message.eventId) || !running.TryGetValue(message.eventId, out var run)) return;
        if (run.def.FindQuest(message.questId) is not { steps: not null } quest || (player.level?.current ?? 0) < quest.minLevel) return;
        var row = Row(mine, player.Name, run.def.id, quest.id);
        // The step counts finished steps: with three steps the quest is claimable at step 3, not
        // at 2.
        if (row.claimed || row.step < quest.steps.Count) return;
        // Has to come before paying, because Pay ignores whether the inventory took an item.
        if (!CanFit(player, quest))
        {
            Notify(player, "LOC:ui_event_inventory_full");
            return;
        }
        if (!PayAndStore(player, quest, row)) return;
        // SaveClaim has already written this row, so the next flush need not; after a failed claim
        // this is not reached and a pending row stays pending.
        mine.dirty.Remove(row);
        LogClaim(player, quest, run.def);
        Push(player);
    }

    /// <summary>
    /// Pays the rewards and stores the claimed mark with the paid captain in one transaction: a
    /// crash or a failed write leaves neither, and a failed write puts the captain back as he was.
    /// </summary>
    static bool PayAndStore(Player player, GameEventQuestDef quest, character_event_quests row)
    {
        // Marked before the save so that the stored row carries the mark; the catch takes it back,
        // which lets the captain claim again.
        row.claimed = true;
        try
        {
            // Thrown inside the try so that a store that is not ready takes the same way out as a
            // failed write.
            if (Store.singleton is not { IsReady: true } store) throw new InvalidOperationException("the store is not ready");
            store.SaveClaim(row, player, () => Pay(player, quest));
            return true;
        }
        catch (Exception e)
        {
            row.claimed = false;
            Log.Error("[GameEvents] Ödül kaydı yazılamadı: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Runs as SaveClaim's callback. Currencies, elite points and experience go through the economy
    /// rules, while item amounts are paid as written.
    /// </summary>
    static void Pay(Player player, GameEventQuestDef quest)
    {
        var rules = EconomyRules.Current;
        player.gold += rules.Reward(quest.gold);
        if (quest.pearls > 0 && player.itemMall != null) player.itemMall.coins += rules.Reward(quest.pearls);
        player.shipPoint += rules.Reward(quest.elitePoints);
        foreach (var reward in quest.items ?? [])
        {
            if (reward?.item == null) continue;
            // The exact type is compared, so a class derived from CannonItem goes to the
            // inventory; CanFit makes the same distinction and the two must stay alike.
            if (reward.item.GetType() == typeof(CannonItem)) player.playerEquipment?.AddOwnedCannons(((CannonItem)reward.item).calibre, reward.amount);
            else player.inventory?.Add(new Item(reward.item), reward.amount);
        }
        if (player.experience != null) player.experience.current += rules.Reward(quest.experience);
    }

    /// <summary>Whether every item reward fits at once: other items compete for the free slots, cannons for the calibre's stock.</summary>
    public static bool CanFit(Player player, GameEventQuestDef quest)
    {
        var rewards = (quest.items ?? []).Where(r => r?.item != null && r.amount > 0).Select(r => r!).ToList();
        if (rewards.Count == 0) return true;
        var stacks = new List<(Item, int)>();
        foreach (var reward in rewards)
        {
            if (reward.item!.GetType() != typeof(CannonItem))
            {
                stacks.Add((new Item(reward.item), reward.amount));
                continue;
            }
            var calibre = ((CannonItem)reward.item).calibre;
            if (player.playerEquipment is not { } equipment) return false;
            // Sums every reward of this calibre, since each alone might fit: rewards of 30 and 20
            // are tested as 50. The long keeps large amounts from overflowing.
            var wanted = rewards.Where(r => r.item is CannonItem c && c.GetType() == typeof(CannonItem) && c.calibre == calibre).Sum(r => (long)r.amount);
            // The ceiling is one above the storage limit, so a claim may fill the stock exactly to
            // the limit.
            if (wanted + equipment.CannonOwned(calibre) >= CannonStockCeiling) return false;
        }
        // A quest paying only cannons needs no inventory; with other items, missing slots count as
        // no room.
        return stacks.Count == 0 || player.InventorySlots is { } slots && RewardFit.FitsAll(slots, stacks);
    }

    static void LogClaim(Player player, GameEventQuestDef quest, GameEventDefinition definition)
    {
        // The same Reward calls as in Pay, so the logged figures match what was paid.
        var rules = EconomyRules.Current;
        var title = Safe(QuestText(definition, quest, description: false));
        player.AddLogLoc("gevent_claimed", title);
        if (quest.pearls > 0) player.AddLogLoc(PlayerQuests.PearlsLogKey, Number(rules.Reward(quest.pearls)));
        // One line carries all three values, so a quest paying only gold shows the other two as 0.
        if (quest.gold > 0 || quest.experience > 0 || quest.elitePoints > 0)
            player.AddLogLoc(PlayerQuests.CurrencyLogKey, Number(rules.Reward(quest.gold)), Number(rules.Reward(quest.experience)), Number(rules.Reward(quest.elitePoints)));
        foreach (var reward in quest.items ?? [])
            if (reward?.item != null && reward.amount > 0) player.AddLogLoc(PlayerQuests.ItemLogKey, CannonLocalization.MessageName(reward.item), Number(reward.amount));
        Notify(player, "LOC:gevent_claimed|" + title);
        Log.Info("[GameEvents] " + player.Name + " ödül aldı: " + definition.id + "/" + quest.id);
    }

    static string Number(long value) => value.ToString("N0", LocalizationManager.Culture);
}
