/*
 * Fills the codec table for the layer's messages from a static constructor, which the runtime runs
 * once, at the first use of the class. These structs are neither enums nor components, so
 * NetCodecs cannot derive a codec and would throw for an unregistered one.
 */
namespace Zav.Engine.Networking;

/// <summary>Registers the codecs of the layer's own messages (once per process).</summary>
internal static class LayerMessages
{
    static LayerMessages()
    {
        NetCodecs.Register<SpawnMessage>(SpawnMessage.Write, SpawnMessage.Read);
        NetCodecs.Register<ObjectDestroyMessage>(ObjectDestroyMessage.Write, ObjectDestroyMessage.Read);
        NetCodecs.Register<EntityStateMessage>(EntityStateMessage.Write, EntityStateMessage.Read);
        NetCodecs.Register<CommandMessage>(CommandMessage.Write, CommandMessage.Read);
        NetCodecs.Register<RpcMessage>(RpcMessage.Write, RpcMessage.Read);
        NetCodecs.Register<ReadyMessage>(ReadyMessage.Write, ReadyMessage.Read);
        NetCodecs.Register<AddPlayerMessage>(AddPlayerMessage.Write, AddPlayerMessage.Read);
        NetCodecs.Register<NetworkPingMessage>(NetworkPingMessage.Write, NetworkPingMessage.Read);
        NetCodecs.Register<NetworkPongMessage>(NetworkPongMessage.Write, NetworkPongMessage.Read);
    }

    /// <summary>
    /// The empty body is enough: calling it triggers the static constructor.
    /// </summary>
    public static void EnsureRegistered() { }
}
