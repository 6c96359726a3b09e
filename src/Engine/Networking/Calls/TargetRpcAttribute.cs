namespace Zav.Engine.Networking;

/// <summary>A server-to-client call to one connection (the owner by default); sent with <c>SendTarget</c>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TargetRpcAttribute : Attribute { }
