namespace Zav.Game.Model;

/// <summary>A relation between two fleets. The values are part of the wire form.</summary>
public enum GuildDiplomacyType : byte
{
    Alliance = 0,
    War = 1,
}
