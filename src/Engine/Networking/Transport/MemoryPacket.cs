namespace Zav.Engine.Networking;

/// <summary>A data packet on a memory hub's wire, as its <see cref="MemoryTransportHub.Drop"/> rule sees it.</summary>
public readonly record struct MemoryPacket(int FromPort, int ToPort, ReadOnlyMemory<byte> Bytes, Delivery Delivery);
