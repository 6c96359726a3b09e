using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A broken spawn writing for the equivalence test to catch: it shares an object's first spawn with everyone, its owner's with the onlookers too.</summary>
internal sealed class KindBlindSpawnSender : ISpawnSender
{
    readonly NetworkWriter written = new(1024);
    readonly Dictionary<NetworkIdentity, byte[]> sharedSpawnOf = new();
    int sharingDepth;

    public void BeginShared() => sharingDepth++;

    public void EndShared()
    {
        if (--sharingDepth == 0) Forget();
    }

    public void Forget() => sharedSpawnOf.Clear();

    public void Send(NetworkIdentity identity, NetworkConnectionToClient connection, bool isOwner, bool isLocalPlayer)
    {
        if (!sharedSpawnOf.TryGetValue(identity, out var spawn))
        {
            written.Reset();
            SharedSpawnSender.WriteSpawn(written, identity, isOwner, isLocalPlayer);
            spawn = written.ToArray();
            if (sharingDepth > 0) sharedSpawnOf[identity] = spawn;
        }
        connection.SendWritten<SpawnMessage>(spawn);
    }
}
