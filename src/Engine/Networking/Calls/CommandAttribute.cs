namespace Zav.Engine.Networking;

/// <summary>
/// A client-to-server call, sent with <c>SendCommand</c>. The server refuses it unless the sender
/// owns the object, except with <see cref="RequiresAuthority"/> false (then the sender must observe
/// it). A trailing parameter of a connection type receives the sender and is not sent.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CommandAttribute : Attribute
{
    public bool RequiresAuthority { get; init; } = true;
}
