using Zav.Engine.Content;
using Zav.Engine.Networking;

namespace Zav.Game.Model;

/// <summary>An item that brings out a companion (pet or mount) kept in its slot's item.</summary>
public class SummonableItem : UsableItem
{
    public ObjectTemplateReference? summonPrefab;
    public long revivePrice = 10;
    public bool removeItemIfDied;

    /// <summary>
    /// Also: the player is idle or sailing, past its risky-action time, the companion is alive
    /// (saved health at least 1) and its level is not above the player's.
    /// </summary>
    public override bool CanUse(IGamePlayer player, int inventoryIndex) =>
        base.CanUse(player, inventoryIndex)
        && player.State is "IDLE" or "MOVING"
        && NetworkTime.time >= player.NextRiskyActionTime
        && summonPrefab != null
        && TryGetSlot(player, inventoryIndex, out var slot)
        && slot.item.summonedHealth >= 1
        && slot.item.summonedLevel <= player.Level;

    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        base.Use(player, inventoryIndex);
        player.NextRiskyActionTime = NetworkTime.time + 1;
    }
}
