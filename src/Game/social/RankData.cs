namespace Zav.Game.Social;

/// <summary>A rank definition: its number (1 to 20), name and the share of a family's captains that hold it.</summary>
public sealed record RankData(int rankNumber, string rankName, float percentage);
