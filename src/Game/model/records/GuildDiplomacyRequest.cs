/*
 * Holds one entry of a fleet's list of incoming proposals, laid out on the wire exactly like an
 * established relation but kept in a list of its own.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A proposed relation from another fleet.</summary>
public partial record struct GuildDiplomacyRequest : IWireRecord<GuildDiplomacyRequest>
{
    public string? fromGuild;
    public string? fromTag;
    /// <summary>
    /// The relation proposed, which GetDiplomacyWith does not see because it searches only the
    /// established relations.
    /// </summary>
    public GuildDiplomacyType type;
    public string? time;

    /// <summary>
    /// Three strings at 2 bytes and the type at 1: 7.
    /// </summary>
    public static int MinWireSize => 7;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(fromGuild);
        writer.WriteString(fromTag);
        writer.WriteByte((byte)type);
        writer.WriteString(time);
    }

    public static GuildDiplomacyRequest Read(NetworkReader reader) => new()
    {
        fromGuild = reader.ReadString(),
        fromTag = reader.ReadString(),
        type = (GuildDiplomacyType)reader.ReadByte(),
        time = reader.ReadString(),
    };
}
