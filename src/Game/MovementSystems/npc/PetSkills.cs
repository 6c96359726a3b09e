using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A pet's skills: one record per template, taken in turn. The turn moves on only when a cast
/// finishes (the pet's state machine sets <see cref="lastSkill"/>), not when a skill is chosen.
/// </summary>
public class PetSkills : Model.Skills
{
    /// <summary>The index of the last finished cast; -1 before the first.</summary>
    public int lastSkill = -1;

    public override void OnStartServer()
    {
        base.OnStartServer();
        if (skills.Count > 0) return;
        foreach (var template in skillTemplates) skills.Add(new Skill(template));
    }

    /// <summary>The first ready skill after the last finished one (wrapping), or -1 when none is ready.</summary>
    public int NextSkill()
    {
        for (var i = 0; i < skills.Count; i++)
        {
            var index = (lastSkill + 1 + i) % skills.Count;
            if (CastCheckSelf(skills[index], true)) return index;
        }
        return -1;
    }

    /// <summary>The cast range of the requested skill; 0 when none is requested.</summary>
    public float CurrentCastRange() =>
        currentSkill >= 0 && currentSkill < skills.Count ? skills[currentSkill].castRange : 0;
}
