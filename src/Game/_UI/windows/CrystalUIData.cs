using Zav.Engine.UI;
using Zav.Game.Model;

namespace Zav.Game.UI;

/// <summary>One crystal counter of the castle window: the item counted and the label showing it.</summary>
public sealed class CrystalUIData
{
    public ScriptableItem? crystalItem;
    public TextLabel? crystalCountText;
}
