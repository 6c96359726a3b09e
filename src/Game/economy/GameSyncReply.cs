namespace Zav.Game.Economy;

/// <summary>A website reply: its body, or the request's error text when it failed (no connection, time-out, an HTTP error status).</summary>
public sealed record GameSyncReply(string? Body, string? Failure)
{
    public bool Succeeded => Failure == null;
}
