namespace Zav.Game.GameEvents;

/// <summary>An item an event quest pays, by the item's name.</summary>
public sealed class GameEventItemView
{
    public string item = "";
    public int amount;
}
