/*
 * Carries a damage factor and shows it in the tooltip. The target and distance checks pass for any
 * caster, with its own position as destination, and the inherited Apply is empty.
 */
using System.Numerics;
using System.Text;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Skills;

/// <summary>Holds the damage factor of fleets that own an island; casting it does nothing.</summary>
public class IslandOwnerBuffSkill : BuffSkill
{
    /// <summary>
    /// A factor, not a percentage: 1.1 fills {ISLANDMULTIPLIER} with 10 and {damageMultiplier} with
    /// 1.1.
    /// </summary>
    public float damageMultiplier = 1.1f;

    public override bool CheckTarget(Entity caster) => true;

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination)
    {
        destination = caster.CachedTransform.Position;
        return true;
    }

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements) =>
        base.FillToolTip(tip, level, showRequirements)
            .Replace("{ISLANDMULTIPLIER}", ((damageMultiplier - 1) * 100).ToString("F0", LocalizationManager.Culture))
            .Replace("{damageMultiplier}", damageMultiplier.ToString(LocalizationManager.Culture));
}
