/*
 * Holds one entry of a fleet's member list, whose rank and custom role together decide the
 * member's rights in the fleet rules.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A fleet member.</summary>
public partial record struct GuildMember : IWireRecord<GuildMember>
{
    public string? name;
    public int level;
    public bool online;
    public GuildRank rank;
    /// <summary>
    /// Counts only above 0, and then replaces the Vice defaults entirely; the leader keeps all
    /// rights whatever stands here.
    /// </summary>
    public int customRoleId;

    /// <summary>
    /// Name 2, level 1, online 1, rank 1, custom role 1: 6 in all.
    /// </summary>
    public static int MinWireSize => 6;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(name);
        writer.WriteVarInt(level);
        writer.WriteBool(online);
        writer.WriteByte((byte)rank);
        writer.WriteVarInt(customRoleId);
    }

    public static GuildMember Read(NetworkReader reader) => new()
    {
        name = reader.ReadString(),
        level = reader.ReadVarInt(),
        online = reader.ReadBool(),
        rank = (GuildRank)reader.ReadByte(),
        customRoleId = reader.ReadVarInt(),
    };
}
