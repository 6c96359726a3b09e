using System.Text;
using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A skill that adds health and mana.</summary>
public abstract class HealSkill : ScriptableSkill
{
    public LinearInt healsHealth;
    public LinearInt healsMana;
    /// <summary>One-shot visual played on each healed entity.</summary>
    public ObjectTemplateReference? effect;

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements) =>
        base.FillToolTip(tip, level, showRequirements)
            .Replace("{HEALSHEALTH}", Whole(healsHealth.Get(level)))
            .Replace("{HEALSMANA}", Whole(healsMana.Get(level)));
}
