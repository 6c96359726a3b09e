/*
 * Fires an item-paid shot in two stages: damage is handed to Combat in Apply, and a slow follows
 * from a routine. CheckSelf, CheckTarget and CheckDistance gate the cast; Apply then spends the
 * item, deals the damage, starts SlowOnImpact and sends the visual. FlightSpeed goes only to the
 * damage call, while the slow is timed by the projectile template's own speed, so the two timings
 * can differ. Payment and target rules come from ItemPaidShot.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Skills;

/// <summary>A missile paid with one item per shot that slows its target when it arrives.</summary>
public class BallisticMissileSkill : DamageSkill, IRequiredItemSkill
{
    public const float FlightSpeed = 12;
    /// <summary>The flight speed that times the slow when the missile has no projectile.</summary>
    public const float DefaultProjectileSpeed = 15;
    /// <summary>
    /// Floor for the divisor in Apply: a template speed of 0 would otherwise give no finite delay.
    /// </summary>
    public const float MinimumProjectileSpeed = 0.1f;

    public ScriptableItem? requiredItem;
    public ObjectTemplateReference? projectile;
    public SlowBuffSkill? slowBuff;

    /// <summary>The slow's buff time at the level clamped to 0..maxLevel; 0 without a slow buff.</summary>
    public float SlowDuration(int level) => slowBuff == null ? 0 : slowBuff.buffTime.Get(Math.Clamp(level, 0, maxLevel));

    public ScriptableItem? GetRequiredItem() => requiredItem;

    public bool IsBuffActive() => false;

    public bool HasRequiredItem(Entity caster) => ItemPaidShot.HasRequiredItem(requiredItem, caster);

    public void ConsumeRequiredItem(Entity caster) => ItemPaidShot.Consume(requiredItem, caster, "Ballistic Missile");

    /// <summary>
    /// A skill without a requiredItem passes the item test, so it can be cast without payment.
    /// </summary>
    public override bool CheckSelf(Entity caster, int skillLevel) =>
        !ItemPaidShot.HealingBallSelected(caster) && base.CheckSelf(caster, skillLevel) && HasRequiredItem(caster);

    public override bool CheckTarget(Entity caster) => ItemPaidShot.TargetAllowed(caster);

    /// <summary>The cast range plus the captain's castle range bonus.</summary>
    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination) =>
        InRangeOf(caster, caster.target, castRange.Get(skillLevel) + (caster.skills?.ShipRangeBonus() ?? 0), out destination);

    /// <summary>
    /// Server: the item goes first; the hit is skill damage, and the slow lands when the missile
    /// would arrive (distance / the projectile's speed) on a target still afloat.
    /// </summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        // Tested again before the payment, so a healing ball selected by the time the cast
        // finishes costs no item.
        if (ItemPaidShot.HealingBallSelected(caster)) return;
        ConsumeRequiredItem(caster);
        var target = caster.target;
        if (target == null || target.health is not { current: > 0 }) return;
        caster.GetComponent<Combat>()?.DealDamageAt(target, DamageAtLevel(skillLevel), stunChance.Get(skillLevel), stunTime.Get(skillLevel), true, FlightSpeed);
        if (slowBuff != null)
        {
            // The slow's delay is distance over speed: 30 units at the default 15 give 2 seconds,
            // and at the 0.1 floor 300 seconds.
            var speed = Math.Max(ProjectileSpeed(), MinimumProjectileSpeed);
            var delay = Math.Max(Utils.ClosestDistance(caster, target) / speed, 0);
            // Target, slow and level are handed over as arguments, so a caster that picks another
            // target during the flight does not redirect the slow.
            caster.StartRoutine(SlowOnImpact(caster, target, slowBuff, Math.Clamp(skillLevel, 1, maxLevel), delay));
        }
        if (projectile == null) Log.Warning(name + ": missing projectile for Ballistic Missile");
        else caster.skills?.SendVisualProjectile(name, target.netId);
    }

    /// <summary>
    /// The default applies when the reference, its template or the IProjectileSpeed component is
    /// missing.
    /// </summary>
    float ProjectileSpeed() => projectile?.Template?.GetComponent<IProjectileSpeed>()?.Speed ?? DefaultProjectileSpeed;

    IEnumerator SlowOnImpact(Entity caster, Entity target, SlowBuffSkill slow, int slowLevel, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        // Checked after the wait because either entity may be gone, the server inactive or the
        // target sunk by then; in those cases no slow lands.
        if (caster == null || target == null || !ServerOnly.IsActive(caster) || target.skills == null || target.health is not { current: > 0 }) yield break;
        // The target's own multiplier scales the slow, so 10 seconds at a multiplier of 0.5 end 5
        // seconds after impact. The visual gets the same scaled duration, which keeps it in step
        // with the buff.
        var duration = slow.buffTime.Get(slowLevel) * target.skills.SlowDurationMultiplier();
        target.skills.AddOrRefreshBuff(new Buff(slow, slowLevel) { buffTimeEnd = NetworkTime.time + duration });
        caster.skills?.SendSlowVisual(target.netId, duration);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Server] {0} slowed by {1} via {2} (impact +{3:F2}s)", target.Name, slow.name, name, delay));
    }

    public override string ToolTipTemplate(int level) => LocalizationManager.Get("ui_ballistic_tooltip",
        LocalizationManager.Get("ui_castle_name_missile"), "{LEVEL}", "{DAMAGE}", "{COOLDOWN}", "{CASTRANGE}", "{SLOWPERCENT}", "{SLOWTIME}");

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements)
    {
        base.FillToolTip(tip, level, showRequirements);
        var slowLevel = Math.Clamp(level, 0, maxLevel);
        // A slow is stored as a negative speed fraction; the factor -100 shows -0.3 as 30.
        var slowPercent = slowBuff == null ? 0 : -100 * slowBuff.speedPercentBonus.Get(slowLevel);
        var culture = CannonLocalization.Culture;
        return tip.Replace("{SLOWPERCENT}", slowPercent.ToString("0.#", culture)).Replace("{SLOWTIME}", SlowDuration(level).ToString("0.#", culture));
    }

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        // Only a warning: the skill stays usable, since Apply, SlowDuration and the tooltip each
        // handle a null slowBuff.
        if (slowBuff == null) context.Warning(nameof(slowBuff), $"{name} has no slow buff; its hits do not slow");
    }
}
