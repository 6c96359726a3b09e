using Zav.Engine.Content;
using System.Text;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Skills;

/// <summary>A missile paid with one item per shot that slows its target when it arrives.</summary>
public class BallisticMissileSkill : DamageSkill, IRequiredItemSkill
{
    public ScriptableItem? requiredItem;
    public ObjectTemplateReference? projectile;
    public SlowBuffSkill? slowBuff;

    /// <summary>The slow's buff time at the level clamped to 0..maxLevel; 0 without a slow buff.</summary>
    public float SlowDuration(int level) => slowBuff == null ? 0 : slowBuff.buffTime.Get(Math.Clamp(level, 0, maxLevel));

    public override string ToolTipTemplate(int level) => LocalizationManager.Get("ui_ballistic_tooltip",
        LocalizationManager.Get("ui_castle_name_missile"), "{LEVEL}", "{DAMAGE}", "{COOLDOWN}", "{CASTRANGE}", "{SLOWPERCENT}", "{SLOWTIME}");

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements)
    {
        base.FillToolTip(tip, level, showRequirements);
        var slowLevel = Math.Clamp(level, 0, maxLevel);
        var slowPercent = slowBuff == null ? 0 : -100 * slowBuff.speedPercentBonus.Get(slowLevel);
        var culture = CannonLocalization.Culture;
        return tip.Replace("{SLOWPERCENT}", slowPercent.ToString("0.#", culture)).Replace("{SLOWTIME}", SlowDuration(level).ToString("0.#", culture));
    }

    public ScriptableItem? GetRequiredItem() => requiredItem;

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        if (slowBuff == null) context.Warning(nameof(slowBuff), $"{name} has no slow buff; its hits do not slow");
    }

    public bool IsBuffActive() => false;
}
