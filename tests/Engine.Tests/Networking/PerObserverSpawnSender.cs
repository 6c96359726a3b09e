using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// The reference the server's spawn writing is held to: every connection's spawn written for it
/// alone, its payload gathered component by component and then written as a message, as the
/// server wrote spawns before it shared them.
/// </summary>
internal sealed class PerObserverSpawnSender : ISpawnSender
{
    readonly NetworkWriter payload = new(1024);
    readonly NetworkWriter component = new(256);

    public void BeginShared() { }
    public void EndShared() { }
    public void Forget() { }

    public void Send(NetworkIdentity identity, NetworkConnectionToClient connection, bool isOwner, bool isLocalPlayer) =>
        connection.Send(SpawnFor(identity, isOwner, isLocalPlayer));

    SpawnMessage SpawnFor(NetworkIdentity identity, bool isOwner, bool isLocalPlayer)
    {
        payload.Reset();
        foreach (var b in identity.NetworkBehaviours)
        {
            if (b.syncMode == SyncMode.Owner && !isOwner) continue;
            if (!WriteFullState(b)) continue;
            payload.WriteByte(b.componentIndex);
            payload.WriteBlock(component.WrittenSpan);
        }
        var t = identity.Transform;
        return new SpawnMessage
        {
            netId = identity.netId,
            assetId = identity.assetId,
            flags = (byte)((isOwner ? SpawnMessage.OwnerFlag : 0) | (isLocalPlayer ? SpawnMessage.LocalPlayerFlag : 0)),
            position = t.Position,
            rotation = t.Rotation,
            scale = t.LocalScale,
            payload = payload.WrittenMemory,
        };
    }

    bool WriteFullState(NetworkBehaviour b)
    {
        component.Reset();
        try { b.OnSerialize(component, initialState: true); }
        catch (Exception e)
        {
            Log.Exception(e, $"[{b.GetType().Name}] writing the state of \"{b.Name}\":");
            component.Reset();
        }
        return component.Position > 0;
    }
}
