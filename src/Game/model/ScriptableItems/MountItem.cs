namespace Zav.Game.Model;

/// <summary>Summons a mount; using it again dismisses it.</summary>
public class MountItem : SummonableItem
{
    /// <summary>Refused while another mount is out; this item's own mount may be dismissed.</summary>
    public override bool CanUse(IGamePlayer player, int inventoryIndex) =>
        base.CanUse(player, inventoryIndex)
        && (player.ActiveMount == null || (TryGetSlot(player, inventoryIndex, out var slot) && ReferenceEquals(player.ActiveMount, slot.item.summoned)));

    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(MountItem) + ".Use")) return;
        base.Use(player, inventoryIndex);
        if (player.ActiveMount != null) player.Dismount();
        else player.SummonMount(this, inventoryIndex);
    }
}
