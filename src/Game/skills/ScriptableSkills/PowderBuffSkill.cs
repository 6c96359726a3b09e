using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>The gunpowder toggle: while on, each cannon shot spends one item and hits harder.</summary>
public class PowderBuffSkill : CustomBuffSkill
{
    /// <summary>Cannon damage increase in percent.</summary>
    public LinearInt damagePercent = new(20, 1);

    public override bool IsToggle => true;

    public float DamageMultiplier(int level) => 1 + Math.Max(damagePercent.Get(Math.Clamp(level, 1, Math.Max(maxLevel, 1))), 0) / 100f;

    /// <summary>Server: switches the gunpowder on or off while the captain carries some.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        if (IsAlive(caster) && HasRequiredItem(caster)) Toggle(caster, skillLevel);
    }
}
