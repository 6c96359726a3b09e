/*
 * Carries the item, amount, cost and currency a purchase was quoted at, so that the receiver can
 * compare them with its own figures.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>What the client was told a market purchase costs, sent back with the purchase.</summary>
public partial record struct MarketPurchaseQuote : IWireRecord<MarketPurchaseQuote>
{
    public int itemHash;
    public int totalItems;
    public long totalCost;
    public CurrencyType currency;

    /// <summary>
    /// Four variable-length numbers at 1 byte each.
    /// </summary>
    public static int MinWireSize => 4;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(itemHash);
        writer.WriteVarInt(totalItems);
        writer.WriteVarLong(totalCost);
        // The currency travels as a variable-length number, not as a byte, so Read must use
        // ReadVarInt to stay aligned.
        writer.WriteVarInt((int)currency);
    }

    public static MarketPurchaseQuote Read(NetworkReader reader) => new()
    {
        itemHash = reader.ReadVarInt(),
        totalItems = reader.ReadVarInt(),
        totalCost = reader.ReadVarLong(),
        currency = (CurrencyType)reader.ReadVarInt(),
    };
}
