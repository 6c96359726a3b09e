namespace Zav.Engine.Networking;

/// <summary>A server-to-client call to every observer, the owner included; sent with <c>SendRpc</c>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClientRpcAttribute : Attribute { }
