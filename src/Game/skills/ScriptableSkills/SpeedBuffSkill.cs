using System.Numerics;
using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A speed boost paid with one item per use.</summary>
public class SpeedBuffSkill : CustomBuffSkill
{
    /// <summary>Colours of the speed effect, red, green, blue and alpha from 0 to 1.</summary>
    public Vector4 primaryColor = new(0, 0.7f, 1, 1);
    public Vector4 secondaryColor = new(0, 0.3f, 0.9f, 0.9f);
    public ObjectTemplateReference? visualPrefab;

    public override bool CheckSelf(Entity caster, int skillLevel) => base.CheckSelf(caster, skillLevel) && HasRequiredItem(caster);

    /// <summary>Server: the boost at the level for its buff time, one item spent; the client's speed visuals show it.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        if (!ServerOnly.Check("Skills", nameof(SpeedBuffSkill) + ".Apply") || !IsAlive(caster) || !HasRequiredItem(caster)) return;
        var target = caster.target;
        Activate(caster, skillLevel);
        ConsumeRequiredItem(caster);
        RestoreTarget(caster, target);
    }
}
