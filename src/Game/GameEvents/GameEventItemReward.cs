using Zav.Game.Model;

namespace Zav.Game.GameEvents;

/// <summary>An item an event quest pays on claim.</summary>
public sealed class GameEventItemReward
{
    public ScriptableItem? item;
    public int amount = 1;
}
