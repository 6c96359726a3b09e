namespace Zav.Game.Model;

/// <summary>An item reward of a quest.</summary>
public sealed class QuestRewardItem
{
    public ScriptableItem? item;
    public int amount;
}
