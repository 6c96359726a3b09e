/*
 * Summarises a fleet for a search list, with the leader's name and the member count as plain
 * values instead of the member list itself.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A fleet found by the fleet search.</summary>
public partial record struct GuildSearchResult : IWireRecord<GuildSearchResult>
{
    public string? name;
    public string? abbreviation;
    public string? master;
    public int memberCount;
    /// <summary>
    /// Sent with each result, so a reader can compare it with memberCount without knowing the
    /// limit.
    /// </summary>
    public int capacity;
    public bool hasApplied;

    /// <summary>
    /// Three strings at 2 bytes, two numbers and the switch at 1 each: 6 + 3 = 9.
    /// </summary>
    public static int MinWireSize => 9;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(name);
        writer.WriteString(abbreviation);
        writer.WriteString(master);
        writer.WriteVarInt(memberCount);
        writer.WriteVarInt(capacity);
        writer.WriteBool(hasApplied);
    }

    public static GuildSearchResult Read(NetworkReader reader) => new()
    {
        name = reader.ReadString(),
        abbreviation = reader.ReadString(),
        master = reader.ReadString(),
        memberCount = reader.ReadVarInt(),
        capacity = reader.ReadVarInt(),
        hasApplied = reader.ReadBool(),
    };
}
