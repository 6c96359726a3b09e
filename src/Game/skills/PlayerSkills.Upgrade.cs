using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

// The rule that says whether a captain may raise a skill by one level; the castle gamble and the
// skill windows share it.
public partial class PlayerSkills
{
    public bool HasLearned(string skillName) => HasLearnedWithLevel(skillName, 1);

    /// <summary>True when a learned skill of that name has at least that level.</summary>
    public bool HasLearnedWithLevel(string skillName, int skillLevel)
    {
        var hash = StableHash.Of(skillName);
        foreach (var skill in skills)
            if (skill.hash == hash && skill.level > 0 && skill.level >= skillLevel) return true;
        return false;
    }

    /// <summary>
    /// Below the maximum level, the captain at the required level, the upgrade items held (when
    /// the skill asks for any) and the predecessor learned at its level (when it has one). Skill
    /// experience is not spent.
    /// </summary>
    public bool CanUpgrade(Skill skill) =>
        skill.level < skill.maxLevel
        && (entity?.level?.current ?? 0) >= skill.upgradeRequiredLevel
        && HoldsUpgradeItems(skill)
        && (skill.predecessor == null || HasLearnedWithLevel(skill.predecessor.name, skill.predecessorLevel));

    /// <summary>A castle upgrade may be asked for only by a living ship that is idle, moving, casting or attacking.</summary>
    public static bool IsUpgradeStateAllowed(string state, int health) =>
        health > 0 && state is Entity.StateIdle or Player.StateMoving or Player.StateCasting or Player.StateAttacking;

    bool HoldsUpgradeItems(Skill skill)
    {
        var item = skill.upgradeRequiredItem;
        var amount = skill.upgradeRequiredItemAmount;
        if (item == null || amount == 0) return true;
        return entity is Player { inventory: { } inventory } && inventory.Count(new Item(item)) >= amount;
    }
}
