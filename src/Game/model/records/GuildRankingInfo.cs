/*
 * Streams one ranking row of a fleet, with its id, names, member count and score, in the same
 * order both ways.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A fleet's row in the fleet ranking.</summary>
public partial record struct GuildRankingInfo : IWireRecord<GuildRankingInfo>
{
    public int guildId;
    public string? guildName;
    public string? guildTag;
    public int memberCount;
    public double score;

    /// <summary>
    /// Two variable-length numbers at 1 byte, two strings at 2 and the score at 8: 2 + 4 + 8 = 14.
    /// The double dominates because its size does not shrink for small values.
    /// </summary>
    public static int MinWireSize => 14;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(guildId);
        writer.WriteString(guildName);
        writer.WriteString(guildTag);
        writer.WriteVarInt(memberCount);
        writer.WriteDouble(score);
    }

    public static GuildRankingInfo Read(NetworkReader reader) => new()
    {
        guildId = reader.ReadVarInt(),
        guildName = reader.ReadString(),
        guildTag = reader.ReadString(),
        memberCount = reader.ReadVarInt(),
        score = reader.ReadDouble(),
    };
}
