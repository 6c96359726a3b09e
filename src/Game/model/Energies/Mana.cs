/*
 * Sums the mana maximum and recovery rate afresh on each read, so level changes need no
 * invalidation.
 */
namespace Zav.Game.Model;

/// <summary>Mana: base mana by level plus every mana bonus on the entity's object.</summary>
public class Mana : Energy
{
    public Level? level;
    public LinearInt baseMana = new(100, 0);
    public int baseRecoveryRate = 1;

    /// <summary>
    /// Looked up once, on first use; bonus components added later are not counted.
    /// </summary>
    IManaBonus[]? bonusComponents;

    IManaBonus[] BonusComponents => bonusComponents ??= GetComponents<IManaBonus>();

    int BaseAtLevel => baseMana.Get((level ?? throw new InvalidOperationException($"[Mana] \"{Name}\" has no level component")).current);

    public override int max
    {
        get
        {
            var baseValue = BaseAtLevel;
            var sum = baseValue;
            // Each bonus receives the base, not the running sum, so bonuses do not compound.
            foreach (var bonus in BonusComponents) sum += bonus.GetManaBonus(baseValue);
            return sum;
        }
    }

    public override int recoveryRate
    {
        get
        {
            var sum = 0;
            foreach (var bonus in BonusComponents) sum += bonus.GetManaRecoveryBonus();
            // If this is 0 or less at server start, Energy starts no recovery timer.
            return sum + baseRecoveryRate;
        }
    }
}
