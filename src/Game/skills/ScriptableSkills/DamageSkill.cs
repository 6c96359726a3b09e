using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A skill that deals damage on top of the caster's own.</summary>
public abstract class DamageSkill : ScriptableSkill
{
    public LinearInt damage = new(1, 0);
    /// <summary>Chance to stun, 0 to 1.</summary>
    public LinearFloat stunChance;
    /// <summary>Seconds of stun.</summary>
    public LinearFloat stunTime;

    public virtual int DamageAtLevel(int skillLevel) => damage.Get(skillLevel);
}
