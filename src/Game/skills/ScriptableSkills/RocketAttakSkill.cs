using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A rocket paid with one item per shot; its damage runs from the first to the last level's.</summary>
public class RocketAttakSkill : DamageSkill, IRequiredItemSkill
{
    public ScriptableItem? requiredItem;
    public ObjectTemplateReference? projectile;
    public int firstLevelDamage = 2500;
    public int lastLevelDamage = 5000;

    public override int DamageAtLevel(int level)
    {
        var t = maxLevel >= 2 ? Math.Clamp((float)(Math.Clamp(level, 1, maxLevel) - 1) / (maxLevel - 1), 0f, 1f) : 0f;
        return (int)MathF.Round(t * (lastLevelDamage - firstLevelDamage) + firstLevelDamage, MidpointRounding.ToEven);
    }

    public ScriptableItem? GetRequiredItem() => requiredItem;

    public bool IsBuffActive() => false;
}
