namespace Zav.Game.Model;

/// <summary>Offered by any component on an entity's object; the damage resolution sums every provider.</summary>
public interface ICombatBonus
{
    int GetDamageBonus();
    int GetDefenseBonus();
    float GetCriticalChanceBonus();
    float GetBlockChanceBonus();
    int GetSuccessRateBonus();
}
