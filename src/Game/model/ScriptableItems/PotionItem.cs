/*
 * Applies four configured amounts to the player on the server, then takes one item from the used
 * slot.
 */
using System.Text;

namespace Zav.Game.Model;

/// <summary>Restores health, mana or the pet's health, or gives experience, when used.</summary>
public class PotionItem : UsableItem
{
    public int usageHealth;
    public int usageMana;
    public int usageExperience;
    public int usagePetHealth;

    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(PotionItem) + ".Use")) return;
        base.Use(player, inventoryIndex);
        player.AddHealth(usageHealth);
        player.AddMana(usageMana);
        player.AddExperience(usageExperience);
        // Without an active pet this amount is skipped, yet the potion is still consumed.
        if (player.HasActivePet) player.AddPetHealth(usagePetHealth);
        // Reads the slot afresh after the effects, so the write-back keeps its current state, one
        // item lower.
        DecreaseUsedSlot(player, inventoryIndex);
    }

    protected override StringBuilder FillToolTip(StringBuilder tip) => base.FillToolTip(tip)
        .Set("{USAGEHEALTH}", usageHealth)
        .Set("{USAGEMANA}", usageMana)
        .Set("{USAGEEXPERIENCE}", usageExperience)
        .Set("{USAGEPETHEALTH}", usagePetHealth);
}
