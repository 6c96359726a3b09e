namespace Zav.Engine.Networking;

/// <summary>What one memory transport hands its world in a poll, due from the poll numbered <see cref="DuePoll"/>.</summary>
internal readonly record struct MemoryEvent(MemoryEventKind Kind, MemoryLink Link, long DuePoll, byte[]? Bytes = null, Delivery Delivery = Delivery.ReliableOrdered);
