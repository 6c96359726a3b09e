/*
 * Streams one captain's ranking row as a flat value, mixing texts, counters and a score, with Read
 * mirroring the order in which Write puts them.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A captain's row in a ranking.</summary>
public partial record struct RankingInfo : IWireRecord<RankingInfo>
{
    public string? playerName;
    public int playerId;
    /// <summary>
    /// The only double here, written at a fixed 8 bytes while the other numbers vary in length.
    /// </summary>
    public double score;
    public long experience;
    public int shipPoint;
    public int level;
    public int familyNumber;
    public string? familyName;
    public int sunkPlayer;
    public int sunkNpc;
    public string? medals;
    public int rankNumber;
    public string? rankName;

    /// <summary>
    /// Four strings at 2 bytes, the score at 8 and eight variable-length numbers at 1 each: 8 + 8 +
    /// 8 = 24.
    /// </summary>
    public static int MinWireSize => 24;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(playerName);
        writer.WriteVarInt(playerId);
        writer.WriteDouble(score);
        writer.WriteVarLong(experience);
        writer.WriteVarInt(shipPoint);
        writer.WriteVarInt(level);
        writer.WriteVarInt(familyNumber);
        writer.WriteString(familyName);
        writer.WriteVarInt(sunkPlayer);
        writer.WriteVarInt(sunkNpc);
        writer.WriteString(medals);
        writer.WriteVarInt(rankNumber);
        writer.WriteString(rankName);
    }

    /// <summary>
    /// Ship points, level and family number are three ints in a row, as are the two sunk counts, so
    /// a swap among them would parse without error and show wrong figures. Change this order only
    /// together with Write.
    /// </summary>
    public static RankingInfo Read(NetworkReader reader) => new()
    {
        playerName = reader.ReadString(),
        playerId = reader.ReadVarInt(),
        score = reader.ReadDouble(),
        experience = reader.ReadVarLong(),
        shipPoint = reader.ReadVarInt(),
        level = reader.ReadVarInt(),
        familyNumber = reader.ReadVarInt(),
        familyName = reader.ReadString(),
        sunkPlayer = reader.ReadVarInt(),
        sunkNpc = reader.ReadVarInt(),
        medals = reader.ReadString(),
        rankNumber = reader.ReadVarInt(),
        rankName = reader.ReadString(),
    };
}
