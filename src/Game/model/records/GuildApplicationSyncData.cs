/*
 * Streams an applicant's name, level, experience and application time as one flat value, with Read
 * taking the fields in the order Write puts them.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>An application as the fleet's officers see it.</summary>
public partial record struct GuildApplicationSyncData : IWireRecord<GuildApplicationSyncData>
{
    public string? playerName;
    public int playerLevel;
    public long playerXp;
    public string? applicationTime;

    /// <summary>
    /// Two strings at 2 bytes and two variable-length numbers at 1 each: 4 + 2 = 6.
    /// </summary>
    public static int MinWireSize => 6;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(playerName);
        writer.WriteVarInt(playerLevel);
        // Experience is a long, so it takes the VarLong pair on both sides, unlike the level
        // before it.
        writer.WriteVarLong(playerXp);
        writer.WriteString(applicationTime);
    }

    public static GuildApplicationSyncData Read(NetworkReader reader) => new()
    {
        playerName = reader.ReadString(),
        playerLevel = reader.ReadVarInt(),
        playerXp = reader.ReadVarLong(),
        applicationTime = reader.ReadString(),
    };
}
