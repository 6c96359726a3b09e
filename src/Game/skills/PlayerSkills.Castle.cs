using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

// Castle skill upgrades: the client numbers its requests, the server rolls once per request id,
// spaces attempts and answers the owner with the result.
public partial class PlayerSkills
{
    /// <summary>Client: the last request id handed out; the first is 1.</summary>
    uint castleClientRequest;
    /// <summary>Server: the id of the last processed request (0 before the first).</summary>
    uint castleLastRequest;
    /// <summary>Server: network time before which a new attempt is Busy.</summary>
    double castleNextAttempt;
    /// <summary>Server: the answer to the last processed request, sent again for a resend.</summary>
    CastleUpgradeResult castleLastResult;
    [NotCloned] DeterministicRandom? castleRandom;

    /// <summary>Client: raised with each reply to a castle upgrade request.</summary>
    public event Action<CastleUpgradeResult>? CastleUpgradeResolved;

    /// <summary>Server: where the upgrade rolls come from (a fresh generator unless one is set).</summary>
    public DeterministicRandom CastleRandom
    {
        get => castleRandom ??= new DeterministicRandom();
        set => castleRandom = value;
    }

    /// <summary>Client: the id of the next castle upgrade request.</summary>
    public uint NextCastleUpgradeRequest()
    {
        if (World is not { IsClient: true })
        {
            Log.Warning("[PlayerSkills] NextCastleUpgradeRequest called without an active client; ignored.");
            return 0;
        }
        return ++castleClientRequest;
    }

    /// <summary>Client: asks to raise a castle skill from the level the window shows.</summary>
    public void RequestCastleUpgrade(int skillIndex, int expectedLevel, uint requestId) =>
        SendCommand(CmdCastleUpgrade, skillIndex, expectedLevel, requestId);

    [Command]
    public void CmdCastleUpgrade(int skillIndex, int expectedLevel, uint requestId)
    {
        // A stale id is a resend overtaken by a newer request: it gets no answer at all.
        if (requestId == 0 || requestId < castleLastRequest) return;
        if (requestId != castleLastRequest)
        {
            castleLastResult = DecideCastleUpgrade(skillIndex, expectedLevel, requestId);
            castleLastRequest = requestId;
        }
        var r = castleLastResult;
        SendTarget(connectionToClient, TargetCastleUpgradeResult, r.requestId, r.skillIndex, r.skillHash, r.fromLevel, r.toLevel, r.chance, r.spent, r.outcome);
    }

    CastleUpgradeResult DecideCastleUpgrade(int skillIndex, int expectedLevel, uint requestId)
    {
        if (skillIndex < 0 || skillIndex >= skills.Count)
            return new(requestId, skillIndex, 0, expectedLevel, expectedLevel, 0, 0, CastleUpgradeOutcome.Rejected);
        var skill = skills[skillIndex];
        var level = skill.level;
        var refused = new CastleUpgradeResult(requestId, skillIndex, skill.hash, level, level, CastleUpgradeRules.SuccessPercent(level), 0, CastleUpgradeOutcome.Rejected);
        var now = NetworkTime.TimeOf(World!);
        if (now < castleNextAttempt) return refused with { outcome = CastleUpgradeOutcome.Busy };
        if (!IsCastleSkill(skill) || expectedLevel != level) return refused;
        if (!MayUpgradeNow(skill)) return refused;
        return AttemptCastleUpgrade(skillIndex, skill, refused, now);
    }

    static bool IsCastleSkill(Skill skill) =>
        ScriptableSkill.TryGetValue(skill.hash, out var definition) && CastleUpgradeRules.AppliesTo(definition);

    bool MayUpgradeNow(Skill skill) =>
        entity is { health: { } health } ship && IsUpgradeStateAllowed(ship.state, health.current) && CanUpgrade(skill);

    // Failed spends like Success: the items pay for the roll, not for the level.
    CastleUpgradeResult AttemptCastleUpgrade(int skillIndex, Skill skill, CastleUpgradeResult result, double now)
    {
        castleNextAttempt = now + CastleUpgradeRules.AttemptSeconds;
        var spent = SpendUpgradeItems(skill);
        var roll = CastleRandom.Range(0, CastleUpgradeRules.RollRange);
        if (!CastleUpgradeRules.Succeeds(skill.level, roll))
            return result with { spent = spent, outcome = CastleUpgradeOutcome.Failed };
        skill.level++;
        skills[skillIndex] = skill;
        return result with { toLevel = skill.level, spent = spent, outcome = CastleUpgradeOutcome.Success };
    }

    int SpendUpgradeItems(Skill skill)
    {
        var item = skill.upgradeRequiredItem;
        var amount = skill.upgradeRequiredItemAmount;
        if (item == null || amount < 1 || entity is not Player { inventory: { } inventory }) return 0;
        inventory.Remove(new Item(item), amount);
        return amount;
    }

    [TargetRpc]
    public void TargetCastleUpgradeResult(uint requestId, int skillIndex, int skillHash, int fromLevel, int toLevel, int chance, int spent, CastleUpgradeOutcome outcome) =>
        CastleUpgradeResolved?.Invoke(new CastleUpgradeResult(requestId, skillIndex, skillHash, fromLevel, toLevel, chance, spent, outcome));
}
