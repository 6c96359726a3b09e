using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A missile paid with one item per shot that slows its target when it arrives.</summary>
public class BallisticMissileSkill : DamageSkill, IRequiredItemSkill
{
    public ScriptableItem? requiredItem;
    public ObjectTemplateReference? projectile;
    public SlowBuffSkill? slowBuff;

    /// <summary>The slow's buff time at the level clamped to 0..maxLevel; 0 without a slow buff.</summary>
    public float SlowDuration(int level) => slowBuff == null ? 0 : slowBuff.buffTime.Get(Math.Clamp(level, 0, maxLevel));

    public ScriptableItem? GetRequiredItem() => requiredItem;

    public bool IsBuffActive() => false;
}
