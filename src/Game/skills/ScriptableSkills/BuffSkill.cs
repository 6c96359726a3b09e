using System.Text;
using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A skill whose effect is a timed buff on an entity.</summary>
public abstract class BuffSkill : BonusSkill
{
    public LinearFloat buffTime = new(60, 0);
    public bool remainAfterDeath;
    /// <summary>Networked visual that follows the buffed entity.</summary>
    public ObjectTemplateReference? effect;
    /// <summary>Icon of the buff bar; the skill's image when empty.</summary>
    public string buffImage = "";

    /// <summary>Server: the buff at the level on the target, and its effect following it.</summary>
    protected void Grant(Entity caster, Entity target, int skillLevel)
    {
        target.skills?.AddOrRefreshBuff(new Buff(this, skillLevel));
        SpawnEffect(effect, caster, target, name);
    }

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements) =>
        base.FillToolTip(tip, level, showRequirements).Replace("{BUFFTIME}", Utils.PrettySeconds(buffTime.Get(level)));
}
