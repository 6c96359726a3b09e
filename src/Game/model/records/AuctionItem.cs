/*
 * Describes one auction as a wire record, with its item, bid, bidder names and end time; Write and
 * Read must keep the same field order, since the values carry no tags.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A running auction.</summary>
public partial record struct AuctionItem : IWireRecord<AuctionItem>
{
    public int auctionId;
    public string? itemName;
    public int itemAmount;
    public long currentBid;
    public string? currentBidder;
    public string? lastWinner;
    /// <summary>
    /// The end as a Unix time, kept in a long like the bid and sent as a variable-length integer.
    /// </summary>
    public long endsAtUnix;

    /// <summary>
    /// Four variable-length numbers at 1 byte or more and three strings at 2 or more, 4 + 6 = 10.
    /// </summary>
    public static int MinWireSize => 10;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(auctionId);
        writer.WriteString(itemName);
        writer.WriteVarInt(itemAmount);
        writer.WriteVarLong(currentBid);
        writer.WriteString(currentBidder);
        writer.WriteString(lastWinner);
        writer.WriteVarLong(endsAtUnix);
    }

    public static AuctionItem Read(NetworkReader reader) => new()
    {
        auctionId = reader.ReadVarInt(),
        itemName = reader.ReadString(),
        itemAmount = reader.ReadVarInt(),
        currentBid = reader.ReadVarLong(),
        currentBidder = reader.ReadString(),
        lastWinner = reader.ReadString(),
        endsAtUnix = reader.ReadVarLong(),
    };
}
