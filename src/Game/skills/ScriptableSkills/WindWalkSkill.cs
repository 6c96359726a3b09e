using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A wind walk boost paid with one item and mana per use.</summary>
public class WindWalkSkill : CustomBuffSkill
{
    public override bool CheckSelf(Entity caster, int skillLevel) =>
        IsAlive(caster) && HasRequiredItem(caster) && (caster.mana?.current ?? 0) >= manaCosts.Get(skillLevel);

    /// <summary>Server: the boost and its effect on the caster, one item spent.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        if (!ServerOnly.Check("Skills", nameof(WindWalkSkill) + ".Apply") || !IsAlive(caster) || !HasRequiredItem(caster)) return;
        var target = caster.target;
        Activate(caster, skillLevel);
        SpawnEffect(effect, caster, caster, name);
        ConsumeRequiredItem(caster);
        RestoreTarget(caster, target);
    }
}
