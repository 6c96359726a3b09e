namespace Zav.Game.Players;

/// <summary>The captain's crafting component as the state machine needs it.</summary>
public interface IPlayerCrafting
{
    /// <summary>Reads and clears the flag a crafting request sets.</summary>
    bool TakeRequest();

    /// <summary>Network time at which the running craft is done.</summary>
    double EndTime { get; }

    /// <summary>Server: makes the item of the finished craft.</summary>
    void Craft();
}
