namespace Zav.Game.Players;

/// <summary>A summoned companion (a pet) whose hits count for the captain who owns it.</summary>
public interface IOwnedCompanion
{
    /// <summary>The owning captain, or none.</summary>
    Player? owner { get; }
}
