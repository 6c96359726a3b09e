namespace Zav.Game.UI;

/// <summary>One row of a castle skill's effects table: the effect, its value now and at the next level.</summary>
public sealed record CastleSkillStat(string label, string current, string next, bool changed);
