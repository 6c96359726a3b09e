namespace Zav.Game.Skills;

/// <summary>A castle passive: raises one castle value (slow resistance, reload, range) by its level.</summary>
public class CastlePassiveSkill : PassiveSkill
{
    public const float RangeMaxMeters = 3;

    public CastlePassiveKind kind = CastlePassiveKind.Helmsman;

    /// <summary>The most the kind can give: a fraction for Helmsman, seconds for Reload, metres for Range.</summary>
    public float MaximumAmount => kind == CastlePassiveKind.Range ? RangeMaxMeters : 0.5f;

    /// <summary>The kind's amount at a level: its maximum times level / maxLevel (at least 1), the fraction clamped to 0..1.</summary>
    public float Amount(int level) => MaximumAmount * Math.Clamp((float)level / Math.Max(maxLevel, 1), 0f, 1f);
}
