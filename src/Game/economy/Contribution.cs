namespace Zav.Game.Economy;

/// <summary>One captain's credited damage on an economy NPC during one of its lives.</summary>
public record struct Contribution(int playerId, long damage);
