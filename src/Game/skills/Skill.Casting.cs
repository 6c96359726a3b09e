using System.Numerics;

namespace Zav.Game.Model;

// The cast tests and the effect of a record, through its definition at the record's level.
public partial struct Skill
{
    /// <summary>When <paramref name="checkSkillReady"/>, the skill must be neither casting nor cooling down; then the definition's test.</summary>
    public readonly bool CheckSelf(Entity caster, bool checkSkillReady = true) =>
        (!checkSkillReady || IsReady()) && data.CheckSelf(caster, level);

    public readonly bool CheckTarget(Entity caster) => data.CheckTarget(caster);

    public readonly bool CheckDistance(Entity caster, out Vector3 destination) => data.CheckDistance(caster, level, out destination);

    public readonly void Apply(Entity caster) => data.Apply(caster, level);
}
