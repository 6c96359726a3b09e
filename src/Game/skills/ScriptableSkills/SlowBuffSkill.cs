using System.Numerics;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>The slow a ballistic missile puts on its target; cast on its own it does nothing.</summary>
public class SlowBuffSkill : BuffSkill
{
    public override bool CheckTarget(Entity caster) => true;

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination)
    {
        destination = caster.CachedTransform.Position;
        return true;
    }
}
