using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>Each point raises the health maximum by a share of the base health.</summary>
public class Strength : PlayerAttribute, IHealthBonus
{
    public float healthBonusPercentPerPoint = 0.01f;

    public virtual int GetHealthBonus(int baseHealth) => PercentOf(healthBonusPercentPerPoint, baseHealth);

    public virtual int GetHealthRecoveryBonus() => 0;
}
