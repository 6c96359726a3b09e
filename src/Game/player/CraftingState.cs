namespace Zav.Game.Players;

/// <summary>The crafting window's progress on the client.</summary>
public enum CraftingState
{
    None = 0,
    InProgress = 1,
    Success = 2,
    Failed = 3,
}
