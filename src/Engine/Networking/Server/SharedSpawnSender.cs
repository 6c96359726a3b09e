namespace Zav.Engine.Networking;

/// <summary>
/// The server's spawn writing: a spawn is written straight into one buffer (its components in
/// place, without a payload copied in after them), and while spawns are shared an object's spawn
/// for those that neither own it nor play it is written once and handed to each of them. An
/// owner's or local player's spawn is written for it alone. A component's block of its full state
/// is kept from one spawn to the next while nothing it holds changes
/// (<see cref="NetworkBehaviour.KeepFullStateBlock"/>).
/// </summary>
internal sealed class SharedSpawnSender : ISpawnSender
{
    readonly NetworkWriter written = new(16 * 1024);
    readonly Dictionary<NetworkIdentity, (int start, int length)> sharedSpawnOf = new();
    int sharingDepth;

    public void BeginShared() => sharingDepth++;

    public void EndShared()
    {
        if (--sharingDepth == 0) Forget();
    }

    public void Forget()
    {
        sharedSpawnOf.Clear();
        written.Reset();
    }

    public void Send(NetworkIdentity identity, NetworkConnectionToClient connection, bool isOwner, bool isLocalPlayer)
    {
        var shareable = sharingDepth > 0 && !isOwner && !isLocalPlayer;
        if (shareable && sharedSpawnOf.TryGetValue(identity, out var shared))
        {
            connection.SendWritten<SpawnMessage>(written.WrittenSpan.Slice(shared.start, shared.length));
            return;
        }
        var start = written.Position;
        WriteSpawn(written, identity, isOwner, isLocalPlayer);
        var length = written.Position - start;
        connection.SendWritten<SpawnMessage>(written.WrittenSpan.Slice(start, length));
        if (shareable) sharedSpawnOf[identity] = (start, length);
        else written.SetPosition(start);
    }

    /// <summary>
    /// The bytes <see cref="SpawnMessage.Write"/> writes for the object's spawn: its header, then
    /// the payload block (each component's full state as a block of its own, owner-only ones for
    /// the owner), written in place behind a one-byte length moved up when the payload is longer.
    /// </summary>
    internal static void WriteSpawn(NetworkWriter writer, NetworkIdentity identity, bool isOwner, bool isLocalPlayer)
    {
        var t = identity.Transform;
        SpawnMessage.WriteHeader(writer, new SpawnMessage
        {
            netId = identity.netId,
            assetId = identity.assetId,
            flags = (byte)((isOwner ? SpawnMessage.OwnerFlag : 0) | (isLocalPlayer ? SpawnMessage.LocalPlayerFlag : 0)),
            position = t.Position,
            rotation = t.Rotation,
            scale = t.LocalScale,
        });
        var lengthAt = writer.Position;
        writer.WriteByte(0);
        var payloadStart = writer.Position;
        foreach (var b in identity.NetworkBehaviours)
        {
            if (b.syncMode == SyncMode.Owner && !isOwner) continue;
            WriteFullStateBlock(writer, b);
        }
        writer.FinishBlockLength(lengthAt, payloadStart);
    }

    /// <summary>The component's block of its full state: the one kept from an earlier spawn while it holds, else written and kept.</summary>
    static void WriteFullStateBlock(NetworkWriter writer, NetworkBehaviour b)
    {
        if (b.HasKeptFullState)
        {
            writer.WriteBytesRaw(b.KeptFullStateBlock);
            return;
        }
        var blockStart = writer.Position;
        var naming = writer.naming ??= new NamedObjects();
        naming.Clear();
        if (NetworkServer.WriteBlockInPlace(writer, b, initialState: true))
            b.KeepFullStateBlock(writer.WrittenSpan[blockStart..], naming);
    }
}
