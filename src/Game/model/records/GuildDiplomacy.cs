/*
 * Holds one entry of a fleet's relation list, which the fleet rules search by name to tell whether
 * another fleet is ally or enemy.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A relation of a fleet to another fleet.</summary>
public partial record struct GuildDiplomacy : IWireRecord<GuildDiplomacy>
{
    /// <summary>
    /// The lookup key of GetDiplomacyWith: it matches exactly, case included, and the first match
    /// wins.
    /// </summary>
    public string? guildName;
    public string? guildTag;
    public GuildDiplomacyType type;
    public string? time;

    /// <summary>
    /// Three strings at 2 bytes and the type at 1: 6 + 1 = 7.
    /// </summary>
    public static int MinWireSize => 7;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(guildName);
        writer.WriteString(guildTag);
        writer.WriteByte((byte)type);
        writer.WriteString(time);
    }

    public static GuildDiplomacy Read(NetworkReader reader) => new()
    {
        guildName = reader.ReadString(),
        guildTag = reader.ReadString(),
        type = (GuildDiplomacyType)reader.ReadByte(),
        time = reader.ReadString(),
    };
}
