/*
 * Pairs an item with a count as a mutable value that is compared, displayed and sent over the
 * network. A slot read from a list is a copy, so a changed amount takes effect there only once the
 * slot is written back. Emptying a slot leaves its item in place.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>An item and an amount: the element of every inventory and equipment. Amount 0 is empty.</summary>
public partial struct ItemSlot : IEquatable<ItemSlot>, IWireRecord<ItemSlot>
{
    public Item item;
    public int amount;

    public ItemSlot(Item item, int amount = 1)
    {
        this.item = item;
        this.amount = amount;
    }

    /// <summary>Takes clamp(reduceBy, 0, amount) and returns what was taken.</summary>
    public int DecreaseAmount(int reduceBy)
    {
        // The inner Max keeps the upper bound from going below 0, where Clamp would throw.
        var taken = System.Math.Clamp(reduceBy, 0, System.Math.Max(0, amount));
        amount -= taken;
        return taken;
    }

    /// <summary>Adds clamp(increaseBy, 0, maxStack - amount) and returns what was added.</summary>
    public int IncreaseAmount(int increaseBy)
    {
        // With maxStack 10 and 8 held, asking for 5 adds 2; an overfull stack adds 0.
        var added = System.Math.Clamp(increaseBy, 0, System.Math.Max(0, item.maxStack - amount));
        amount += added;
        return added;
    }

    /// <summary>
    /// Checking the amount first spares an empty slot the definition lookup.
    /// </summary>
    public readonly string ToolTip() =>
        amount == 0 ? "" : item.ToolTip().Replace("{AMOUNT}", amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Two empty slots with different leftover items are unequal.
    /// </summary>
    public readonly bool Equals(ItemSlot other) => item.Equals(other.item) && amount == other.amount;
    public override readonly bool Equals(object? obj) => obj is ItemSlot other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(item, amount);
    public static bool operator ==(ItemSlot a, ItemSlot b) => a.Equals(b);
    public static bool operator !=(ItemSlot a, ItemSlot b) => !a.Equals(b);

    public static int MinWireSize => Item.MinWireSize + 1;

    public readonly void Write(NetworkWriter writer)
    {
        item.Write(writer);
        writer.WriteVarInt(amount);
    }

    /// <summary>
    /// Arguments evaluate left to right, matching the order in Write.
    /// </summary>
    public static ItemSlot Read(NetworkReader reader) => new(Item.Read(reader), reader.ReadVarInt());
}
