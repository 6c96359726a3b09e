using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>
/// A captain's skills: the skills of every entity plus the captain's gunpowder and shield
/// definitions, which the damage resolution reads, and the captain's skill experience.
/// </summary>
public partial class PlayerSkills : Model.Skills
{
    /// <summary>The ship's gunpowder skill (the class's last gunpowder skill).</summary>
    public PowderBuffSkill? _powderSkill;
    /// <summary>The ship's shield skill (the class's last shield skill).</summary>
    public ShieldBuffSkill? _shieldSkill;

    [SyncOrder(1)] readonly SyncVar<long> skillExperienceValue = new();

    public long skillExperience
    {
        get => skillExperienceValue.Value;
        set => skillExperienceValue.Value = value;
    }

    /// <summary>Takes the gunpowder and shield skills from a class's skill list.</summary>
    public void ConfigureFrom(IEnumerable<ScriptableSkill> skillTemplates)
    {
        _powderSkill = skillTemplates.OfType<PowderBuffSkill>().LastOrDefault();
        _shieldSkill = skillTemplates.OfType<ShieldBuffSkill>().LastOrDefault();
    }
}
