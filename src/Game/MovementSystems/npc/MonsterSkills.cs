using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A monster's skills: one record per template, taken in turn in list order, skipping those
/// that are casting or cooling down.
/// </summary>
public class MonsterSkills : Model.Skills
{
    /// <summary>The index chosen last; -1 before the first choice.</summary>
    public int lastSkill = -1;

    // A captain near a monster without skills would otherwise cause this line every tick.
    [NotCloned] readonly RateLimitedLog rateLimitedLog = new();

    /// <summary>Server: the records of the templates, in template order, unless the list is already filled.</summary>
    public override void OnStartServer()
    {
        base.OnStartServer();
        if (skills.Count > 0) return;
        foreach (var template in skillTemplates) skills.Add(new Skill(template));
    }

    /// <summary>The next ready skill after the last one chosen (wrapping), or -1 when none is ready.</summary>
    public int NextSkill()
    {
        if (skills.Count == 0)
        {
            rateLimitedLog.Write(LogLevel.Warning, "none", "[MonsterSkills] No skills available!", NetworkTime.time);
            return -1;
        }
        for (var i = 0; i < skills.Count; i++)
        {
            var index = (lastSkill + 1 + i) % skills.Count;
            if (!CastCheckSelf(skills[index], true)) continue;
            lastSkill = index;
            return index;
        }
        if (!CastCheckSelf(skills[0], true)) return -1;
        lastSkill = 0;
        return 0;
    }
}
