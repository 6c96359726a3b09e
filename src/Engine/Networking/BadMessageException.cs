namespace Zav.Engine.Networking;

/// <summary>A message that reads fine but asks for something not allowed (a call on an object the sender does not own...).</summary>
public sealed class BadMessageException(string message) : Exception(message);
