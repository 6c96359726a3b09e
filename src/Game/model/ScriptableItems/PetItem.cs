/*
 * Allows a summon only while no pet is out, on top of the inherited checks.
 */
namespace Zav.Game.Model;

/// <summary>Summons a pet that follows the ship.</summary>
public class PetItem : SummonableItem
{
    public override bool CanUse(IGamePlayer player, int inventoryIndex) => base.CanUse(player, inventoryIndex) && !player.HasActivePet;

    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(PetItem) + ".Use")) return;
        // Starts any configured cooldown and the one-second risky-action delay before the pet is
        // summoned.
        base.Use(player, inventoryIndex);
        player.SummonPet(this, inventoryIndex);
    }
}
