using Zav.Engine.Rendering;

namespace Zav.Game.UI;

/// <summary>A reward the cauldron gave since its window was made: the item as server messages name it, how many, its icon and when.</summary>
public sealed class RewardHistory
{
    /// <summary>"LOC:" markup of the item's name, or the plain name.</summary>
    public string itemName = "";
    public int amount;
    public Sprite? itemIcon;
    /// <summary>Local date and time.</summary>
    public DateTime time;
}
