using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Database;

// The character load's skill stages: skills, buffs and premium bonuses.
public sealed partial class Database
{
    /// <summary>One skill per class skill, in slot order; a stored row sets its level and the cast and cooldown seconds it had left.</summary>
    void LoadSkills(Model.Skills skills)
    {
        var now = NetworkTime.time;
        skills.skills.Clear();
        foreach (var definition in skills.skillTemplates) skills.skills.Add(new Skill(definition));
        foreach (var row in OpenConnection.Query<character_skills>("SELECT * FROM character_skills WHERE character=?", skills.Name))
        {
            // A skill the class no longer has is dropped without a word: the class decides the skills.
            var index = skills.GetSkillIndexByName(row.name ?? "");
            if (index == -1) continue;
            var skill = skills.skills[index];
            skill.level = LevelWithin(row.level, skill.maxLevel);
            skill.castTimeEnd = now + row.castTimeEnd;
            skill.cooldownEnd = now + row.cooldownEnd;
            skills.skills[index] = skill;
        }
    }

    void LoadBuffs(Model.Skills skills)
    {
        var now = NetworkTime.time;
        skills.buffs.Clear();
        foreach (var row in OpenConnection.Query<character_buffs>("SELECT * FROM character_buffs WHERE character=? ORDER BY rowid", skills.Name))
        {
            if (!ScriptableSkill.TryGetValue(StableHash.Of(row.name ?? ""), out var definition) || definition is not BuffSkill buffSkill)
            {
                Log.Warning($"LoadBuffs: skipped buff {row.name} for {skills.Name} because it doesn't exist anymore. {MissingDefinitionHint}");
                KeepSkippedRow(skills.Name, "character_buffs", row.name ?? "", "buff no longer defined", row);
                continue;
            }
            var buff = new Buff(buffSkill, LevelWithin(row.level, buffSkill.maxLevel)) { buffTimeEnd = now + row.buffTimeEnd };
            skills.buffs.Add(buff);
        }
    }

    /// <summary>Bonuses end at absolute times: one that ended while the captain was offline is left out (the next save drops it).</summary>
    void LoadBonuses(Player player)
    {
        if (player.premiumBonuses == null) return;
        var now = UnixNow();
        foreach (var row in OpenConnection.Query<character_bonuses>("SELECT * FROM character_bonuses WHERE character=?", player.Name))
            if (row.endTimeUnix > now) player.premiumBonuses.activeBonuses[row.bonusType ?? ""] = row.endTimeUnix;
    }

    /// <summary>A stored level brought into 1..the definition's maximum (a maximum below 1 counts as 1).</summary>
    static int LevelWithin(int stored, int maxLevel) => Math.Clamp(stored, 1, Math.Max(1, maxLevel));

    static long UnixNow() => new DateTimeOffset(StoreClock.UtcNow).ToUnixTimeSeconds();
}
