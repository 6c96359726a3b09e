/*
 * Moves a ranking page over the network as a bare run of values, with no names or tags between
 * them. Write and Read are the two halves of that format, so a field added, removed or moved in
 * one must change in the other too.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>One page of a ranking with the asking captain's own standing.</summary>
public partial record struct RankingPage : IWireRecord<RankingPage>
{
    public RankingCategory category;
    public int page;
    public int total;
    public RankingInfo[]? rows;
    public int myPosition;
    public double myScore;
    public double pointsToNext;
    public string? aboveName;
    public double aboveScore;
    public string? belowName;
    public double gapBelow;
    public int refreshMinutes;
    public string? highlightName;
    public bool searchMissed;

    /// <summary>
    /// Depends on what Write emits, so check it whenever a field is added, removed or changes type.
    /// </summary>
    public static int MinWireSize => 45;

    public readonly void Write(NetworkWriter writer)
    {
        // The enum travels as its number, so renumbering RankingCategory changes the wire form.
        writer.WriteVarInt((int)category);
        writer.WriteVarInt(page);
        writer.WriteVarInt(total);
        // The rows sit mid-record, so a change to how RankingInfo is encoded shifts where
        // myPosition and the later values begin.
        Wire.WriteArray(writer, rows);
        writer.WriteVarInt(myPosition);
        writer.WriteDouble(myScore);
        writer.WriteDouble(pointsToNext);
        writer.WriteString(aboveName);
        writer.WriteDouble(aboveScore);
        writer.WriteString(belowName);
        writer.WriteDouble(gapBelow);
        writer.WriteVarInt(refreshMinutes);
        writer.WriteString(highlightName);
        writer.WriteBool(searchMissed);
    }

    /// <summary>
    /// Initializer entries run from top to bottom, so their order here is the order of reading;
    /// swapping two lines would put values in the wrong fields.
    /// </summary>
    public static RankingPage Read(NetworkReader reader) => new()
    {
        category = (RankingCategory)reader.ReadVarInt(),
        page = reader.ReadVarInt(),
        total = reader.ReadVarInt(),
        rows = Wire.ReadArray<RankingInfo>(reader),
        myPosition = reader.ReadVarInt(),
        myScore = reader.ReadDouble(),
        pointsToNext = reader.ReadDouble(),
        aboveName = reader.ReadString(),
        aboveScore = reader.ReadDouble(),
        belowName = reader.ReadString(),
        gapBelow = reader.ReadDouble(),
        refreshMinutes = reader.ReadVarInt(),
        highlightName = reader.ReadString(),
        searchMissed = reader.ReadBool(),
    };
}
