namespace Zav.Engine.Networking;

/// <summary>How many messages of one type went one way, and their bytes with framing.</summary>
public readonly record struct MessageTraffic(long Messages, long Bytes);
