namespace Zav.Game.Players;

/// <summary>The captain's fleet as the damage resolution needs it (the fleet component implements it).</summary>
public interface IIslandOwnership
{
    /// <summary>The captain's fleet owns an island, which raises its plain hits.</summary>
    bool ownsIsland { get; }
}
