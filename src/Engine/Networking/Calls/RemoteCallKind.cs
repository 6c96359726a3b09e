/*
 * Tells command from server calls, so a client can refuse a command sent to it.
 */
namespace Zav.Engine.Networking;

public enum RemoteCallKind { Command, ClientRpc, TargetRpc }
