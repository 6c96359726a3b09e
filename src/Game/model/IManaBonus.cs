namespace Zav.Game.Model;

/// <summary>Offered by any component on an entity's object; mana sums every provider.</summary>
public interface IManaBonus
{
    /// <summary>Added to the maximum mana.</summary>
    int GetManaBonus(int baseMana);
    /// <summary>Added to the mana regained per second.</summary>
    int GetManaRecoveryBonus();
}
