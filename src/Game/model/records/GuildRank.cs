namespace Zav.Game.Model;

/// <summary>A fleet member's rank. The values are part of the wire form.</summary>
public enum GuildRank : byte
{
    Member = 0,
    Vice = 1,
    Master = 2,
}
