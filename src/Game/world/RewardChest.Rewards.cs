/*
 * Settles a finished opening on the server, from the key check to the reward. OpeningSteps asks
 * HoldsKey before the wait and ConsumeKey after it, so a captain who leaves early loses no key.
 * Open then runs OpenKeyChest or Collect; both take a drop from Roll and hand it to Give, or show
 * the empty result. The die is shared between chests, but whether a drop suits the captain is
 * decided anew at each throw. Give separates currency, cannons and ship designs, and plain items,
 * since each is stored and reported differently.
 */
using Zav.Engine.Logging;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Social;

namespace Zav.Game.Worlds;

// The key, the die and what a drop gives (server).
public sealed partial class RewardChest
{
    public const int MaxRolls = 30;
    public const float RewardNoticeSeconds = 4;
    public const float EmptyNoticeSeconds = 3;
    public const float RareAnnouncementSeconds = 6;

    // ---- the key ----

    // A captain in a trade may have offered his key: it is not spent here meanwhile.
    bool HoldsKey(Player player)
    {
        // A trade or an unknown key name ends the attempt without a notice; only a captain who
        // lacks the key is told.
        if (player.IsTrading || KeyItem() is not { } key) return false;
        if (player.inventory != null && player.inventory.Count(new Item(key)) >= 1) return true;
        player.ShowGlobalNotification("LOC:log_chest_need_key|" + requiredKeyName, NeedKeyNoticeSeconds);
        return false;
    }

    /// <summary>
    /// Repeats HoldsKey's checks because a trade may have begun or the key may have gone during the
    /// wait. Remove comes last in the chain, so nothing is taken unless the rest holds. On false,
    /// OpeningSteps stops before Open and the chest stays in place.
    /// </summary>
    bool ConsumeKey(Player player)
    {
        var key = KeyItem();
        if (key != null && !player.IsTrading && player.inventory is { } inventory && inventory.Count(new Item(key)) >= 1 && inventory.Remove(new Item(key), 1)) return true;
        player.ShowGlobalNotification("LOC:log_chest_need_key|" + requiredKeyName, NeedKeyNoticeSeconds);
        return false;
    }

    ScriptableItem? KeyItem()
    {
        // The name must match exactly, letter case included; without a match the result is null
        // and both key checks fail.
        var key = ScriptableItem.All.Values.FirstOrDefault(item => item.name == requiredKeyName);
        if (key == null)
            Log.Warning("[RewardChest] Sandık anahtarı '" + requiredKeyName + "' oyun veritabanında bulunamadı. İsmi doğru yazdığınızdan emin olun!");
        return key;
    }

    // ---- opening ----

    void OpenKeyChest(Player player)
    {
        // A null from Roll does not match the pattern, so drop and roll have values only in the
        // Give branch.
        if (Roll(player) is not var (drop, roll)) ShowEmpty(player, "LOC:log_chest_name_chest", "LOC:log_chest_action_opened");
        else Give(player, drop, roll, "LOC:log_chest_from_chest", announceRare: true);
    }

    void Collect(Player player)
    {
        // Quest and event progress count before the roll, so an empty result still counts as a
        // collection.
        if (GetComponent<GlittersVisual>() != null && player.quests != null) player.quests.OnGlitterCollected();
        if (eventCollectible || GetComponent<IGameEventTag>() != null) GameEventManager.NotifyCollected(player, SceneObject);
        if (Roll(player) is not var (drop, roll)) ShowEmpty(player, "LOC:log_chest_name_treasure", "LOC:log_chest_action_collected");
        else Give(player, drop, roll, "LOC:log_chest_from_treasure", announceRare: false);
    }

    static void ShowEmpty(Player player, string name, string action)
    {
        var text = "LOC:log_chest_empty|" + name + "|" + action;
        player.AddLog(text);
        player.ShowGlobalNotification(text, EmptyNoticeSeconds);
    }

    // ---- the die ----

    /// <summary>This chest's die, shared with every chest of an equal drop list and kind.</summary>
    public int[] Die => die ??= ChestDie.For(ChestDie.Key(kind, eventCollectible, possibleDrops), possibleDrops, Random);

    /// <summary>A face the captain can be given, with its roll number (face + 1); none for an empty face or after 30 refused rolls.</summary>
    (ChestDrop drop, int roll)? Roll(Player player)
    {
        var faces = Die;
        for (var attempt = 0; attempt < MaxRolls; attempt++)
        {
            var face = Random.Range(0, DieSides);
            var index = faces[face];
            // An index outside the drop list is an empty face and ends the roll at once. Only a
            // drop that CanGrant refuses leads to another throw, over the whole die again, so a
            // later throw can still come up empty.
            if (index < 0 || index >= possibleDrops.Count) return null;
            if (CanGrant(player, possibleDrops[index])) return (possibleDrops[index], face + 1);
        }
        return null;
    }

    /// <summary>Cannons only while the stock stays under 1000, designs only to a captain without one who has room.</summary>
    static bool CanGrant(Player player, ChestDrop drop)
    {
        if (drop.rewardType != RewardType.Item) return true;
        if (drop.item is not { } item) return false;
        // The smallest amount is tested because the real one is rolled later, in Give: 990 owned
        // plus 9 passes, plus 10 makes 1000 and is refused. The sum is a long, so it cannot
        // overflow.
        if (item is CannonItem cannon)
            return player.playerEquipment is { } equipment && (long)equipment.CannonOwned(cannon.calibre) + Math.Max(1, drop.minAmount) < 1000;
        if (ItemOwnership.IsShipDesign(item))
            return ItemOwnership.Count(player, item) == 0 && player.inventory != null && player.inventory.CanAdd(new Item(item), 1);
        // Room for plain items is not tested here; Give does that once the amount is known.
        return true;
    }

    // ---- giving ----

    void Give(Player player, ChestDrop drop, int roll, string source, bool announceRare)
    {
        var amount = RolledAmount(player, drop);
        if (drop.rewardType != RewardType.Item)
        {
            // Only currency amounts pass through the economy rules; item amounts stay as rolled.
            GiveCurrency(player, drop.rewardType, EconomyRules.Current.Reward(amount), source);
            return;
        }
        // Never null here, since CanGrant refuses an item drop without an item.
        var item = drop.item!;
        if (item is CannonItem || ItemOwnership.IsShipDesign(item))
        {
            GiveSpecial(player, item, amount, roll, source, announceRare);
            return;
        }
        if (player.inventory is { } inventory && amount > 0 && inventory.CanAdd(new Item(item), amount) && inventory.Add(new Item(item), amount))
            Tell(player, $"LOC:log_chest_reward_item|{source}|{amount}|{ItemLocalization.MessageName(item)}");
        else player.AddLog("LOC:log_chest_inventory_full|" + ItemLocalization.MessageName(item));
    }

    int RolledAmount(Player player, ChestDrop drop)
    {
        // The upper bound is exclusive, hence the + 1. A maximum below the minimum counts as the
        // minimum: 5 and 3 give Range(5, 6), which is 5.
        var amount = Random.Range(drop.minAmount, Math.Max(drop.minAmount, drop.maxAmount) + 1);
        if (!ApplyPremiumLootMultiplier || player.premiumBonuses is not { } bonuses) return amount;
        // Active bonuses multiply: 1.5 and 2 make 3. Halves round to the even number, so 3 × 1.5 =
        // 4.5 becomes 4, and the clamp keeps the cast within int.
        var factor = bonuses.bonusItems.Where(b => b != null && bonuses.HasBonus(b.bonusType)).Aggregate(1.0, (f, b) => f * b.lootAmountMultiplier);
        return (int)Math.Clamp(Math.Round(amount * factor, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    static void GiveCurrency(Player player, RewardType type, int amount, string source)
    {
        string key;
        switch (type)
        {
            case RewardType.Gold:
                player.gold += amount;
                key = "log_chest_reward_gold";
                break;
            case RewardType.Coin when player.itemMall != null:
                player.itemMall.coins += amount;
                key = "log_chest_reward_coin";
                break;
            case RewardType.Exp when player.experience != null:
                player.experience.current += amount;
                key = "log_chest_reward_exp";
                break;
            case RewardType.ElitePoints:
                player.shipPoint += amount;
                key = "log_chest_reward_ep";
                break;
            // Coin without an item mall and Exp without experience also land here; returning skips
            // Tell, so no reward is reported that was not given.
            default:
                return;
        }
        Tell(player, $"LOC:{key}|{source}|{amount}");
    }

    static void GiveSpecial(Player player, ScriptableItem item, int amount, int roll, string source, bool announceRare)
    {
        string coloured, messageName;
        if (item is CannonItem cannon)
        {
            // Keeps to the same minimum of one that CanGrant counted with.
            amount = Math.Max(1, amount);
            // A refused add leaves before the save, the notice and the announcement.
            if (player.playerEquipment is not { } equipment || !equipment.AddOwnedCannons(cannon.calibre, amount)) return;
            SaveNow(player, "Chest cannon save failed: ");
            coloured = (cannon.calibre == 55 ? "LOCC:#B87FFF:LOC:" : "LOCC:#4DA3FF:LOC:") + CannonLocalization.NameKey(cannon.calibre);
            messageName = CannonLocalization.MessageName(item);
        }
        else
        {
            // One design is given whatever was rolled, as CanGrant checked room for just one.
            amount = 1;
            if (player.inventory is not { } inventory || !inventory.Add(new Item(item), 1)) return;
            SaveNow(player, "Chest ship design save failed: ");
            coloured = "LOCC:#E05245:LOC:" + ItemLocalization.Key(item) + "_name";
            messageName = ItemLocalization.MessageName(item);
        }
        Log.Info($"[ChestDie] {player.Name} zar {roll}/{DieSides} -> {item.name} x{amount} ({coloured})");
        Tell(player, $"LOC:log_chest_reward_item|{source}|{amount}|{messageName}");
        // Only key chests announce; Collect passes false.
        if (announceRare && ServerMessageManager.singleton is { } notices)
            notices.BroadcastGlobalMessage("LOC:ui_cannon_rare_announcement|" + player.Name + "|" + coloured, RareAnnouncementSeconds);
    }

    /// <summary>A rare drop is stored at once; when that fails it stays given and the next save stores it.</summary>
    static void SaveNow(Player player, string failure)
    {
        if (Database.Database.singleton is not { } store) return;
        try
        {
            store.CharacterSave(player, online: true, useTransaction: true);
        }
        catch (Exception e)
        {
            // The exception stops here because, let through, it would skip the captain's notice
            // and the routine in Open that hides the chest.
            Log.Error("[RewardChest] " + failure + e.Message);
        }
    }

    static void Tell(Player player, string text)
    {
        player.AddLog(text);
        player.ShowGlobalNotification(text, RewardNoticeSeconds);
    }
}
