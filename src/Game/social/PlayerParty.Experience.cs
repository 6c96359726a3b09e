using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Social;

// A kill of one member seen by the party: the members near him count it for their quests, and a
// monster the pooled economy does not pay shares its experience among them when the party says so.
public partial class PlayerParty
{
    /// <summary>Most levels of difference the share's balance counts.</summary>
    public const int ShareMaxLevelDifference = 20;

    /// <summary>Server: this captain's hit sank the victim.</summary>
    public void OnKilledEnemy(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnKilledEnemy)) || !InParty || victim == null) return;
        // A copy: a quest hook may ask for the members again.
        var members = GetMembersInProximity().ToList();
        foreach (var member in members)
            if (member != player) member.quests?.OnKilledEnemy(victim);
        if (victim is Monster monster && party.shareExperience && !monster.UsesEconomyRewards && !monster.distributeRewardsByDamage)
            ShareExperience(monster, members);
    }

    static void ShareExperience(Monster monster, List<Player> members)
    {
        var killedLevel = monster.level?.current ?? 1;
        foreach (var member in members)
        {
            var level = member.level?.current ?? 1;
            if (member.experience is { } experience)
                experience.current += CalculateExperienceShare(monster.rewardExperience, members.Count, Party.BonusExperiencePerMember, level, killedLevel);
            if (member.skills is PlayerSkills skills)
                skills.skillExperience += CalculateExperienceShare(monster.rewardSkillExperience, members.Count, Party.BonusExperiencePerMember, level, killedLevel);
        }
    }

    /// <summary>
    /// One member's part of a kill's experience, in single precision as the party always counted it:
    /// the total over the members rounded up, balanced by the level difference, plus the bonus for
    /// each other member (rounded half to even), through the economy's reward multiplier.
    /// </summary>
    public static long CalculateExperienceShare(long total, int memberCount, float bonusPercentagePerMember, int memberLevel, int killedLevel)
    {
        var count = Math.Max(memberCount, 1);
        var per = (long)MathF.Ceiling((float)total / count);
        var balanced = Experience.BalanceExperienceReward(per, memberLevel, killedLevel, ShareMaxLevelDifference);
        var extra = (long)Math.Round((double)((count - 1) * bonusPercentagePerMember * balanced), MidpointRounding.ToEven);
        return EconomyRules.Current.Reward(balanced + extra);
    }
}
