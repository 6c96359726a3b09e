using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Economy;

/// <summary>
/// A captain's hand on a sunk monster's loot: all its gold (split among the party members near
/// him when the party shares gold) or one whole item stack. Anyone in reach of the targeted wreck
/// may take it; whoever comes second finds it gone. Refusals are silent; the client sees the
/// result in the synchronised gold and slots.
/// </summary>
public class PlayerLooting : NetworkBehaviour
{
    public Player? player;
    public PlayerInventory? inventory;
    public PlayerParty? party;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        inventory ??= GetComponent<PlayerInventory>();
        party ??= GetComponent<PlayerParty>();
    }

    // ---- client: the loot window's requests ----

    public void RequestTakeGold() => SendCommand(CmdTakeGold);
    public void RequestTakeItem(int index) => SendCommand(CmdTakeItem, index);

    // ---- server ----

    /// <summary>
    /// Takes all the wreck's gold. Shared, each member near the looter gets the same floor of the
    /// gold over their number and the looter the remainder too, so exactly the wreck's gold is paid.
    /// </summary>
    [Command]
    public void CmdTakeGold()
    {
        if (LootableTarget() is not { } monster || player == null) return;
        var gold = monster.gold;
        var members = party is { InParty: true, party.shareGold: true } sharing ? sharing.GetMembersInProximity() : null;
        if (members is { Count: > 0 })
        {
            var share = gold / members.Count;
            foreach (var member in members) member.gold = AddGold(member.gold, share);
            player.gold = AddGold(player.gold, gold - share * members.Count);
        }
        else player.gold = AddGold(player.gold, gold);
        monster.gold = 0;
    }

    /// <summary>Takes the whole stack of one loot slot, only when all of it fits.</summary>
    [Command]
    public void CmdTakeItem(int index)
    {
        if (LootableTarget() is not { inventory: { } loot } || inventory == null) return;
        if (index < 0 || index >= loot.slots.Count) return;
        var slot = loot.slots[index];
        if (slot.amount < 1 || !inventory.Add(slot.item, slot.amount)) return;
        slot.amount = 0;
        loot.slots[index] = slot;
    }

    // The looter is free to act, and his target is a sunk monster within his reach.
    Monster? LootableTarget()
    {
        if (player == null || player.state is not ("IDLE" or "MOVING" or "CASTING")) return null;
        if (player.target is not Monster { health.current: 0 } monster) return null;
        return Utils.ClosestDistance(player, monster) <= player.interactionRange ? monster : null;
    }

    static long AddGold(long gold, long add) => add > 0 && gold > long.MaxValue - add ? long.MaxValue : gold + add;
}
