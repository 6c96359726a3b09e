using System.Globalization;
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Economy;

/// <summary>
/// The rules of promotion codes shared by the promotions window and the server: the code syntax,
/// the two currency tokens, the checks of a reward and of a whole campaign, the items a campaign
/// may grant and a dry run of how granted items would fit a captain's hold. They answer only yes
/// or no and change nothing (the table of grantable items is built once per loaded content).
/// </summary>
public static class PromoRules
{
    public const string GoldReward = "@gold";
    public const string PearlReward = "@pearls";
    public const int MaxRewards = 16;
    public const int MaxAmount = 1000000;
    public const int PageSize = 8;
    public const int MaxCodeInput = 48;
    public const int MinCodeLength = 4;
    public const int MaxCodeLength = 32;
    public const int MaxItemNameLength = 100;
    public const int MaxIdLength = 32;
    public const int MaxLimit = 10000000;
    /// <summary>2100-01-01 00:00:00 UTC, the latest start or end of a campaign.</summary>
    public const long LatestTime = 4102444800;
    public const string MarketPath = "Quorvandell/Merket/Anamarket";

    /// <summary>Items at fixed places of the content that campaigns may always grant.</summary>
    public static readonly IReadOnlyList<string> FixedItemPaths =
    [
        "Quorvandell/Premium/VIP_Ticket", "Quorvandell/Premium/VIP_Ticket_7Days", "Quorvandell/Premium/VIP_Ticket_14Days",
        "Quorvandell/Premium/EXP_Doubler", "Quorvandell/Premium/DROP_Boost", "Quorvandell/Premium/Bone_Deck",
        "Quorvandell/Premium/Bone_Deck_3Days", "Quorvandell/Premium/Bone_Deck_7Days", "Items/MapFragment",
        "Items/Equipment/Mojo", "Items/Equipment/ChestKey", "Items/Equipment/Mythic Crystal",
    ];

    static readonly object gate = new();
    static SelectableTable? table;

    sealed record SelectableTable(AssetCatalog Catalog, IReadOnlyList<ScriptableItem> Items, IReadOnlyDictionary<string, ScriptableItem> ByName);

    public static bool IsCurrency(string? item) => item is GoldReward or PearlReward;

    /// <summary>The reward's name in the current language.</summary>
    public static string RewardName(string? item) => item switch
    {
        GoldReward => LocalizationManager.Get("promo_gold"),
        PearlReward => LocalizationManager.Get("promo_pearls"),
        _ => LocalizationManager.ParseAndTranslate(CannonLocalization.MessageName(item ?? "")),
    };

    /// <summary>The captain's-log line of a granted reward, as markup each client reads in its language.</summary>
    public static string RewardLogMessage(PromoReward reward)
    {
        var name = reward.item switch
        {
            GoldReward => LocMarkup.KeyPrefix + "promo_gold",
            PearlReward => LocMarkup.KeyPrefix + "promo_pearls",
            _ => CannonLocalization.MessageName(reward.item ?? ""),
        };
        return LocMarkup.KeyPrefix + "promo_reward_log|" + reward.amount.ToString(CultureInfo.InvariantCulture) + "|" + name;
    }

    /// <summary>The code trimmed and upper-cased (also when it then fails); valid with 4 to 32 of A-Z, 0-9 and '-'.</summary>
    public static bool TryCode(string? input, out string code)
    {
        code = "";
        if (input == null || input.Length > MaxCodeInput) return false;
        code = input.Trim().ToUpperInvariant();
        return code.Length is >= MinCodeLength and <= MaxCodeLength && code.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9' or '-');
    }

    /// <summary>Whether a non-currency reward names a grantable item exactly; name and amount are checked before the registry is asked.</summary>
    public static bool TryItem(PromoReward? reward, out ScriptableItem? item)
    {
        item = null;
        if (reward?.item is not { Length: > 0 and <= MaxItemNameLength } name || reward.amount is < 1 or > MaxAmount) return false;
        if (!ScriptableItem.All.TryGetValue(StableHash.Of(name), out var found) || found.name != name || found.maxStack <= 0) return false;
        item = found;
        return true;
    }

    /// <summary>
    /// Whether every item reward fits a copy of the slots (currencies and cannons need no room);
    /// <paramref name="planned"/> is that copy as it would look after the grant. A slot that is
    /// already wrong (negative, unknown item, above its stack size) fails the run at once.
    /// </summary>
    public static bool TryInventory(IEnumerable<ItemSlot> slots, IEnumerable<PromoReward?> rewards, out ItemSlot[] planned)
    {
        planned = slots.ToArray();
        if (!planned.All(SoundSlot)) return false;
        foreach (var reward in rewards)
        {
            if (reward != null && IsCurrency(reward.item) && reward.amount is >= 1 and <= MaxAmount) continue;
            if (!TryItem(reward, out var item)) return false;
            if (item is CannonItem) continue;
            if (!RewardFit.TryPlaceAll(planned, [(new Item(item!), reward!.amount)])) return false;
        }
        return true;
    }

    static bool SoundSlot(ItemSlot slot)
    {
        if (slot.amount < 0) return false;
        if (slot.amount == 0) return true;
        return ScriptableItem.TryGetValue(slot.item.hash, out var item) && item.maxStack >= 1 && slot.amount <= item.maxStack;
    }

    /// <summary>Whether the captain is the configured owner: a game master bound by player id, name and account.</summary>
    public static bool MatchesOwner(int configuredId, int playerId, string? name, string? account, bool gameMaster, string? boundName, string? boundAccount) =>
        configuredId > 0 && configuredId == playerId && gameMaster
        && !string.IsNullOrEmpty(name) && !string.IsNullOrEmpty(account)
        && name == boundName && account == boundAccount;

    /// <summary>
    /// The items a campaign may grant, in this order: the market's offers, the three cannons, the
    /// basic cannonball, the ship designs and the fixed items; a name found again keeps its place.
    /// </summary>
    public static IReadOnlyList<ScriptableItem> SelectableItems => Table().Items;

    public static bool IsSelectable(string? name) => name != null && Table().ByName.ContainsKey(name);

    /// <summary>Every reward is a currency, a grantable item, or kept exactly (item and amount) from the campaign's previous rewards.</summary>
    public static bool ValidRewardSelection(IEnumerable<PromoReward?>? requested, IEnumerable<PromoReward?>? previous)
    {
        if (requested == null) return false;
        var kept = previous?.Where(p => p != null).ToList() ?? [];
        return requested.All(r => r != null
            && (IsCurrency(r.item) || IsSelectable(r.item) || kept.Any(p => p!.item == r.item && p.amount == r.amount)));
    }

    /// <summary>Whether a campaign may be stored.</summary>
    public static bool ValidDefinition(PromoDefinition? definition)
    {
        if (definition == null || !TryCode(definition.code, out _)) return false;
        if (definition.id is { Length: > MaxIdLength }) return false;
        if (definition.targetPlayerId < 0) return false;
        if (definition.targetPlayerId == 0 ? definition.limit is < 0 or > MaxLimit
            : definition.limit != 0 || definition.starts != 0 || definition.ends != 0) return false;
        if (definition.starts is < 0 or > LatestTime) return false;
        if (definition.ends != 0 && (definition.ends <= definition.starts || definition.ends > LatestTime)) return false;
        if (definition.rewards is not { Count: >= 1 and <= MaxRewards } rewards) return false;
        var seen = new HashSet<string?>(StringComparer.Ordinal);
        foreach (var reward in rewards)
        {
            if (reward == null || !seen.Add(reward.item)) return false;
            if (IsCurrency(reward.item))
            {
                if (reward.amount is < 1 or > MaxAmount) return false;
                continue;
            }
            if (!TryItem(reward, out var item)) return false;
            if (item is CannonItem { calibre: not (40 or 50 or 55) }) return false;
        }
        return true;
    }

    static SelectableTable Table()
    {
        var catalog = GameContent.Current;
        var built = table;
        if (built != null && built.Catalog == catalog) return built;
        lock (gate)
        {
            if (table == null || table.Catalog != catalog) table = Build(catalog);
            return table;
        }
    }

    static SelectableTable Build(AssetCatalog catalog)
    {
        var items = new List<ScriptableItem>();
        var byName = new Dictionary<string, ScriptableItem>(StringComparer.Ordinal);
        void Add(ScriptableItem? item)
        {
            if (item == null || item.maxStack <= 0) return;
            if (byName.ContainsKey(item.name)) items[items.FindIndex(i => i.name == item.name)] = item;
            else items.Add(item);
            byName[item.name] = item;
        }
        foreach (var category in catalog.Find<ScriptableMarket>(MarketPath)?.categories ?? [])
            foreach (var offer in category?.items ?? [])
                if (offer?.item != null && offer.price > 0 && offer.packSize > 0) Add(offer.item);
        var cannons = CannonRules.Current;
        Add(cannons.normal);
        Add(cannons.auction);
        Add(cannons.rare);
        Add(AmmoItem.BasicCannonball);
        foreach (var ship in catalog.OfType<EquipmentItem>())
            if (ship.resourcePath.StartsWith(ShipRules.ShipFolder, StringComparison.Ordinal) && ship.IsShip) Add(ship);
        foreach (var path in FixedItemPaths) Add(catalog.Find<ScriptableItem>(path));
        return new SelectableTable(catalog, items, byName);
    }
}
