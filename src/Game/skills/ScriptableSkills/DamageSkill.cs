using System.Text;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Skills;

/// <summary>A skill that deals damage on top of the caster's own.</summary>
public abstract class DamageSkill : ScriptableSkill
{
    public LinearInt damage = new(1, 0);
    /// <summary>Chance to stun, 0 to 1.</summary>
    public LinearFloat stunChance;
    /// <summary>Seconds of stun.</summary>
    public LinearFloat stunTime;

    public virtual int DamageAtLevel(int skillLevel) => damage.Get(skillLevel);

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements) =>
        base.FillToolTip(tip, level, showRequirements)
            .Replace("{DAMAGE}", Whole(DamageAtLevel(level)))
            .Replace("{STUNCHANCE}", Percent(stunChance.Get(level)))
            .Replace("{STUNTIME}", stunTime.Get(level).ToString("F1", LocalizationManager.Culture));
}
