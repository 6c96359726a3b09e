namespace Zav.Engine.Networking;

/// <summary>
/// The place of a synchronised field within its class level, from 1. Variables take dirty bits
/// in this order, a subclass's block after its base's; the numbering is part of the wire form,
/// so it is written down rather than taken from declaration or reflection order.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SyncOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
