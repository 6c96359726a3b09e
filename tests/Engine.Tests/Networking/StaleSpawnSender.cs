using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A broken spawn writing for the equivalence test to catch: it keeps the spawns it shared for ever, past the game code that changes them.</summary>
internal sealed class StaleSpawnSender : ISpawnSender
{
    readonly SharedSpawnSender shared = new();

    public StaleSpawnSender() => shared.BeginShared();

    public void BeginShared() { }
    public void EndShared() { }
    public void Forget() { }

    public void Send(NetworkIdentity identity, NetworkConnectionToClient connection, bool isOwner, bool isLocalPlayer) =>
        shared.Send(identity, connection, isOwner, isLocalPlayer);
}
