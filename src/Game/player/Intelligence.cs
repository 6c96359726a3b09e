using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>Each point raises the mana maximum by a share of the base mana.</summary>
public class Intelligence : PlayerAttribute, IManaBonus
{
    public float manaBonusPercentPerPoint = 0.01f;

    public virtual int GetManaBonus(int baseMana) => PercentOf(manaBonusPercentPerPoint, baseMana);

    public virtual int GetManaRecoveryBonus() => 0;
}
