using Zav.Game.Model.Localization;

namespace Zav.Game.Skills;

/// <summary>A castle passive: raises one castle value (slow resistance, reload, range) by its level.</summary>
public class CastlePassiveSkill : PassiveSkill
{
    public const float RangeMaxMeters = 3;

    public CastlePassiveKind kind = CastlePassiveKind.Helmsman;

    /// <summary>The most the kind can give: a fraction for Helmsman, seconds for Reload, metres for Range.</summary>
    public float MaximumAmount => kind == CastlePassiveKind.Range ? RangeMaxMeters : 0.5f;

    /// <summary>The castle window's localized template: name, level, description, stat, amount and unit.</summary>
    public override string ToolTipTemplate(int level)
    {
        var id = kind switch { CastlePassiveKind.Reload => "reload", CastlePassiveKind.Range => "range", _ => "helmsman" };
        var (shown, unit) = kind switch
        {
            CastlePassiveKind.Helmsman => (Amount(level) * 100, "%"),
            CastlePassiveKind.Reload => (Amount(level), LocalizationManager.Get("ui_castle_seconds")),
            _ => (Amount(level), "m"),
        };
        return LocalizationManager.Get("ui_castle_passive_tooltip",
            LocalizationManager.Get("ui_castle_name_" + id), level, LocalizationManager.Get("ui_castle_desc_" + id),
            LocalizationManager.Get("ui_castle_stat_" + id), shown.ToString("0.##", LocalizationManager.Culture), unit);
    }

    /// <summary>The kind's amount at a level: its maximum times level / maxLevel (at least 1), the fraction clamped to 0..1.</summary>
    public float Amount(int level) => MaximumAmount * Math.Clamp((float)level / Math.Max(maxLevel, 1), 0f, 1f);
}
