using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

// What a captain's client may ask of its skills: a cast through the state machine, an immediate
// use beside a running cast, and a plain upgrade. The server trusts nothing the client decided.
public partial class PlayerSkills
{
    bool InUsableState => entity != null && entity.state is Entity.StateIdle or Player.StateMoving or Player.StateCasting or Player.StateAttacking;

    bool ValidIndex(int skillIndex) => skillIndex >= 0 && skillIndex < skills.Count;

    /// <summary>Server: a learned, ready skill becomes the one the state machine casts next.</summary>
    [Command]
    public void CmdUse(int skillIndex)
    {
        if (!InUsableState || !ValidIndex(skillIndex)) return;
        var skill = skills[skillIndex];
        if (skill.level > 0 && skill.IsReady(NetworkTime.TimeOf(World!))) currentSkill = skillIndex;
    }

    /// <summary>Server: a skill without cast time applied at once, beside any cast in progress.</summary>
    [Command]
    public void CmdUseImmediate(int skillIndex)
    {
        if (!InUsableState || !ValidIndex(skillIndex)) return;
        var skill = skills[skillIndex];
        if (skill.castTime > 0) return;
        var now = NetworkTime.TimeOf(World!);
        if (skill.level > 0 && skill.IsReady(now) && CastCheckSelf(skill, true) && CastCheckTarget(skill) && CastCheckDistance(skill, out _))
        {
            skill.Apply(entity!);
            if (mana != null) mana.current -= skill.manaCosts;
            skill.cooldownEnd = now + EffectiveCooldown(skill);
            skills[skillIndex] = skill;
            Info("immediate-used", "[CmdUseImmediate] " + skill.name + " bagimsiz kanaldan kullanildi.");
        }
        else Info("immediate-refused", "[CmdUseImmediate] " + skill.name + " kullanilamadi (ready/self/target/distance kontrolu).");
    }

    /// <summary>Server: raises a skill by one level; castle skills only go through their gamble.</summary>
    [Command]
    public void CmdUpgrade(int skillIndex)
    {
        var valid = ValidIndex(skillIndex);
        if (valid && ScriptableSkill.TryGetValue(skills[skillIndex].hash, out var definition) && CastleUpgradeRules.AppliesTo(definition)) return;
        Info("upgrade-attempt", string.Format("[CmdUpgrade] Player {0} attempting to upgrade skill index {1}. State: {2}", entity?.Name, skillIndex, entity?.state));
        var stateValid = entity is { health.current: > 0 } && InUsableState;
        if (!valid || !stateValid)
        {
            Info("upgrade-invalid", string.Format("[CmdUpgrade] Failed validation check! State valid: {0}, Index valid: {1}", stateValid, valid));
            return;
        }
        var skill = skills[skillIndex];
        var allowed = CanUpgrade(skill);
        Info("upgrade-skill", string.Format("[CmdUpgrade] Skill: {0}, Level: {1}/{2}, CanUpgrade: {3}", skill.name, skill.level, skill.maxLevel, allowed));
        Info("upgrade-requirements", string.Format("[CmdUpgrade] ReqLevel: {0} (Player Level: {1}), ReqItem: {2} x {3}",
            skill.upgradeRequiredLevel, entity?.level?.current ?? 0, skill.upgradeRequiredItem?.name, skill.upgradeRequiredItemAmount));
        if (!allowed)
        {
            Info("upgrade-refused", "[CmdUpgrade] Failed CanUpgrade check for " + skill.name);
            return;
        }
        if (skill.upgradeRequiredItem is { } item && skill.upgradeRequiredItemAmount > 0 && entity is Player { inventory: { } inventory })
            inventory.Remove(new Item(item), skill.upgradeRequiredItemAmount);
        skill.level++;
        skills[skillIndex] = skill;
        Info("upgrade-done", string.Format("[CmdUpgrade] Successfully upgraded {0} to level {1}", skill.name, skill.level));
    }

    // A client sends these at will: each text is written at most once per interval and captain.
    void Info(string key, string message)
    {
        if (entity is Player player) player.InfoRateLimited(key, message);
    }
}
