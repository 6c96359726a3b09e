namespace Zav.Game.Model;

/// <summary>Bring an amount of an item; completing it takes the items away.</summary>
public class GatherQuest : ScriptableQuest
{
    public ScriptableItem? gatherItem;
    public int gatherAmount;
}
