using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>The icon tint by wear that the inventory and the shop's sell slot share.</summary>
public static class UIItemTint
{
    public static readonly Color DefaultBroken = new(1, 0, 0, 1);
    public static readonly Color DefaultLow = new(1, 0, 1, 1);
    public const float DefaultLowThreshold = 0.1f;

    /// <summary>Broken at durability 0, low below the threshold, else white; items that do not wear are white.</summary>
    public static Color ByDurability(Item item, Color broken, Color low, float lowThreshold)
    {
        if (item.maxDurability <= 0) return Color.White;
        if (item.durability == 0) return broken;
        return item.DurabilityPercent() < lowThreshold ? low : Color.White;
    }
}
