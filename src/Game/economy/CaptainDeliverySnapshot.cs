using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

/// <summary>
/// What a web-shop delivery may change on a captain at sea (pearls, gold, hold, premium bonuses,
/// log), taken before it, so that a delivery the store did not commit is taken back whole.
/// </summary>
public sealed class CaptainDeliverySnapshot
{
    readonly long coins;
    readonly long gold;
    readonly ItemSlot[] slots;
    readonly KeyValuePair<string, long>[] bonuses;
    readonly LogEntry[] logs;

    public CaptainDeliverySnapshot(Player player)
    {
        coins = player.itemMall?.coins ?? 0;
        gold = player.gold;
        slots = player.inventory?.slots.ToArray() ?? [];
        bonuses = player.premiumBonuses?.activeBonuses.ToArray() ?? [];
        logs = player.logs.ToArray();
    }

    public void Restore(Player player)
    {
        if (player.itemMall != null) player.itemMall.coins = coins;
        player.gold = gold;
        player.inventory?.slots.Replace(slots);
        if (player.premiumBonuses is { } premium)
        {
            premium.activeBonuses.Clear();
            foreach (var (type, end) in bonuses) premium.activeBonuses[type] = end;
        }
        player.logs.Replace(logs);
    }
}
