namespace Zav.Game.Model;

/// <summary>Offered by any component on an entity's object; health sums every provider.</summary>
public interface IHealthBonus
{
    /// <summary>Added to the maximum health; <paramref name="baseHealth"/> is the entity's base health at its level.</summary>
    int GetHealthBonus(int baseHealth);
    /// <summary>Added to the health regained per second.</summary>
    int GetHealthRecoveryBonus();
}
