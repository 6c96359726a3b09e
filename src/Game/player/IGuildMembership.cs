namespace Zav.Game.Players;

/// <summary>The captain's fleet as the monsters' attack rule needs it (the fleet component implements it).</summary>
public interface IGuildMembership
{
    /// <summary>The id of the captain's fleet; 0 outside a fleet.</summary>
    int guildId { get; }
}
