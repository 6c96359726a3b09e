using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Skills;

namespace Zav.Game.SkillEffects;

/// <summary>
/// What a captain's ship shows of what he does, on every client that sees it: the repair effect
/// while he repairs (his own flag, or a "Repair" skill whose cast runs), sparkles while a "Speed"
/// buff runs, the foam wake told whether he sails, and the damaged effect at or below 30 % health
/// where no damage fires burn. Each object is switched only when its state differs. A headless
/// server stands it down and keeps every authored effect off.
/// </summary>
public sealed partial class PlayerEffect : Behaviour
{
    public const string RepairEffectName = "Repair Effect";
    public const string DamagedEffectName = "Damaged Effect";
    public const string RepairSkillMark = "Repair";
    public const string SpeedBuffMark = "Speed";
    public const float DamagedHealthShare = 0.3f;

    public SceneObject? repairEffect;
    public SceneObject? speedEffect;
    public SceneObject? moveEffect;
    public SceneObject? damagedEffect;
    public Model.Skills? playerSkills;
    public ShipWakeVisual? shipWake;
    public SpeedSparkleTrail? speedSprite;

    protected override void Awake() => StandDownWhenHeadless();

    protected override void OnEnable() => StandDownWhenHeadless();

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    void StandDownWhenHeadless()
    {
        if (HeadlessVisuals.Suppress(this)) DeactivateAuthored();
    }

    void DeactivateAuthored()
    {
        Switch(repairEffect, false);
        Switch(speedEffect, false);
        Switch(moveEffect, false);
        Switch(damagedEffect, false);
    }

    protected override void Start()
    {
        DeactivateAuthored();
        playerSkills = GetComponentInParent<Model.Skills>();
        if (playerSkills == null || !SpeedSparkleTrail.Draws(World)) return;
        shipWake = playerSkills.GetComponent<ShipWakeVisual>() ?? playerSkills.SceneObject.AddComponent<ShipWakeVisual>();
    }

    protected override void Update()
    {
        if (playerSkills == null) return;
        var entity = playerSkills.entity;
        var now = NetworkTime.time;
        Switch(repairEffect, IsRepairing(entity, playerSkills, now));
        var speeding = IsSpeeding(playerSkills, now);
        Switch(speedEffect, false);
        if (speeding && speedSprite == null && SpeedSparkleTrail.Draws(World)) speedSprite = SpeedSparkleTrail.Create(playerSkills.Transform);
        if (speedSprite != null) Switch(speedSprite.SceneObject, speeding);
        Switch(moveEffect, false);
        shipWake?.SetMoving(entity != null && entity.movement != null && entity.movement.IsMoving());
        Switch(damagedEffect, entity != null && IsDamaged(entity));
    }

    protected override void OnDisable()
    {
        if (speedSprite != null) Switch(speedSprite.SceneObject, false);
    }

    /// <summary>The repair flag, or a cast of a skill named with "Repair" with cast time left.</summary>
    public static bool IsRepairing(Entity? entity, Model.Skills skills, double now)
    {
        if (entity != null && entity.isRepairing) return true;
        var index = skills.currentSkill;
        if (index < 0 || index >= skills.skills.Count) return false;
        var skill = skills.skills[index];
        return ScriptableSkill.TryGetValue(skill.hash, out var data)
            && data.name.Contains(RepairSkillMark, StringComparison.Ordinal)
            && skill.CastTimeRemaining(now) > 0;
    }

    /// <summary>Some running buff is named with "Speed" (case-sensitive).</summary>
    public static bool IsSpeeding(Model.Skills skills, double now)
    {
        foreach (var buff in skills.buffs)
            if (ScriptableSkill.TryGetValue(buff.hash, out var data)
                && data.name.Contains(SpeedBuffMark, StringComparison.Ordinal)
                && buff.BuffTimeRemaining(now) > 0)
                return true;
        return false;
    }

    /// <summary>At or below 30 % of its health (in single precision) and no damage fires on it.</summary>
    public static bool IsDamaged(Entity entity) =>
        entity.health is { max: > 0 } health
        && (float)health.current / health.max <= DamagedHealthShare
        && entity.GetComponent<ShipDamageFire>() == null;

    static void Switch(SceneObject? effect, bool active)
    {
        if (effect != null && effect.ActiveSelf != active) effect.SetActive(active);
    }
}
