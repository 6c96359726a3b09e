/*
 * Plays one simulated captain against the soak server. The constructor asks for the connection,
 * and Step drives the rest: polling hands received packets to OnMessage, which takes the bot from
 * registering through the lobby to sailing, and Act then sends courses and shots. Spawn, state and
 * rpc messages keep up the bot's picture of its own position, its epoch and the NPC ships, and
 * Sail and Fire choose from that picture. The benchmark's thread reads the stage and counters from
 * outside.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Codecs;

namespace Zav.Benchmarks;

/// <summary>
/// One captain of the soak: its own loopback connection speaking the game's messages (register,
/// create, select, then sail, target and fire) and nothing of the world beyond what that needs,
/// its own ship's movement epoch and the NPC ships it has been shown. Driven by a
/// <see cref="SoakBotCrew"/> thread in manual mode, so a thousand of them cost a few threads.
/// </summary>
sealed class SoakBot : INetEventListener
{
    const double SailEverySeconds = 3;
    /// <summary>How long the first course, out over the whole sea, is kept before the fighting.</summary>
    public const double SpreadSeconds = 20;
    const double FireEverySeconds = 1;
    const float SailReach = 60;

    readonly SoakShipLayout layout;
    readonly NetManager manager;
    readonly NetPeer server;
    /// <summary>
    /// Three buffers, because they nest: message holds a command's arguments, body the message
    /// wrapping them, and writer the length and id in front of body.
    /// </summary>
    readonly NetworkWriter writer = new(512);
    readonly NetworkWriter message = new(256);
    readonly NetworkWriter body = new(256);
    readonly Random random;
    readonly string account;
    readonly int family;
    readonly Dictionary<uint, (byte movement, Vector3 position)> npcShips = new();
    Stage stage;
    uint shipId, epoch, sequence, targetId;
    Vector3 position;
    double nextSail, nextFire;

    enum Stage { Connecting, Registering, Lobby, Selecting, Sailing, Lost }

    public SoakBot(SoakShipLayout layout, int port, string account, int seed)
    {
        this.layout = layout;
        this.account = account;
        family = 1 + seed % 3;
        random = new Random(seed);
        manager = new NetManager(this) { IPv6Enabled = false, DisconnectTimeout = 30_000, MtuDiscovery = true };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, manualMode: true);
        server = manager.Connect("127.0.0.1", port, NetworkProtocol.ConnectionKey)!;
    }

    /// <summary>
    /// Read once the connection is made. The constructor has already asked for it, but callbacks
    /// wait for PollEvents in Step, so a value from the object initializer is there in time.
    /// </summary>
    public string PasswordHash { get; init; } = "";
    public bool InWorld => stage == Stage.Sailing;
    public bool Lost => stage == Stage.Lost;
    public string? LostReason { get; private set; }
    public long Fired { get; private set; }
    public long Sailed { get; private set; }
    public long RefusedSails { get; private set; }

    /// <summary>Reads what arrived, acts when its time has come and flushes the transport.</summary>
    public void Step(double now, float elapsedMs)
    {
        manager.PollEvents();
        if (stage == Stage.Sailing) Act(now);
        manager.ManualUpdate(elapsedMs);
    }

    public void Stop() => manager.Stop();

    void Act(double now)
    {
        if (now >= nextSail)
        {
            Sail();
            // Sailed is 1 right after the first course, which is kept for 20 s. Later ones last 3
            // s times 0.5 to 1.5, so 1.5 to 4.5 s, which keeps the bots from sailing in step.
            nextSail = now + (Sailed == 1 ? SpreadSeconds : SailEverySeconds * (0.5 + random.NextDouble()));
        }
        if (now >= nextFire)
        {
            nextFire = now + FireEverySeconds;
            Fire();
        }
    }

    // The first course spreads the fleet over the whole sea from the three start positions; then
    // towards the target to within the attack's reach, else somewhere near.
    void Sail()
    {
        (byte movement, Vector3 position) target = default;
        // The first course ignores any target. A destroyed target is gone from npcShips, so the
        // ship then wanders by up to 60 on each axis, clamped to the sea.
        var chasing = Sailed > 0 && npcShips.TryGetValue(targetId, out target);
        var destination = Sailed == 0 ? layout.AnywhereAtSea(random)
            : chasing ? target.position
            : layout.ClampToSea(position + new Vector3((random.NextSingle() * 2 - 1) * SailReach, 0, (random.NextSingle() * 2 - 1) * SailReach));
        message.Reset();
        message.WriteVector3(destination);
        // With an attack range of 50 a chase asks for 30, well inside the reach, since the target
        // may move on before the shot.
        message.WriteFloat(chasing ? layout.AttackRange * 0.6f : 1);
        message.WriteVarUInt(++sequence);
        message.WriteVarUInt(epoch);
        SendCommand(layout.MovementIndex, SoakShipLayout.NavigateCall);
        Sailed++;
    }

    void Fire()
    {
        if (!npcShips.ContainsKey(targetId))
        {
            targetId = Nearest();
            if (targetId == 0) return;
            // Makes the next Step set a course for the new target at once. While Sailed is still
            // 1, the spreading course is left to run its full time.
            if (Sailed > 1) nextSail = 0;
            message.Reset();
            message.WriteUInt(targetId);
            SendCommand(layout.PlayerIndex, SoakShipLayout.SetTargetCall);
        }
        message.Reset();
        message.WriteVarInt(layout.AttackSkill);
        SendCommand(layout.SkillsIndex, SoakShipLayout.UseSkillCall);
        Fired++;
    }

    /// <summary>
    /// Compares squared distances, which order the ships just as true distances would; gives 0,
    /// meaning no target, when no NPC ship is known.
    /// </summary>
    uint Nearest()
    {
        var (nearest, distance) = (0u, float.MaxValue);
        foreach (var (id, ship) in npcShips)
        {
            var d = Vector3.DistanceSquared(ship.position, position);
            if (d < distance) (nearest, distance) = (id, d);
        }
        return nearest;
    }

    void SendCommand(byte component, uint call)
    {
        var payload = message.WrittenMemory;
        Send(NetworkMessageId.Of<CommandMessage>(), w => CommandMessage.Write(w, new CommandMessage { netId = shipId, componentIndex = component, functionId = call, payload = payload }));
    }

    void Send(ushort id, Action<NetworkWriter> write)
    {
        body.Reset();
        write(body);
        writer.Reset();
        // The length also covers the two bytes of the id: a body of 10 bytes goes out as length
        // 12, id, body. OnNetworkReceive takes packets apart by the same framing.
        writer.WriteVarUInt((ulong)body.Position + 2);
        writer.WriteUShort(id);
        writer.WriteBytesRaw(body.WrittenSpan);
        server.Send(writer.ToArray(), DeliveryMethod.ReliableOrdered);
    }

    void Send<T>(T game) where T : IGameMessage<T> => Send(T.Id, game.Write);

    void OnMessage(ushort id, NetworkReader reader)
    {
        if (id == NetworkMessageId.Of<SpawnMessage>()) OnSpawn(SpawnMessage.Read(reader));
        else if (id == NetworkMessageId.Of<ObjectDestroyMessage>()) npcShips.Remove(ObjectDestroyMessage.Read(reader).netId);
        else if (id == NetworkMessageId.Of<EntityStateMessage>()) OnState(EntityStateMessage.Read(reader));
        else if (id == NetworkMessageId.Of<RpcMessage>()) OnRpc(RpcMessage.Read(reader));
        else if (id == RegisterSuccessMsg.Id) stage = Stage.Lobby;
        else if (id == CharactersAvailableMsg.Id) OnCharacters(reader);
        else if (id == ErrorMsg.Id) OnError(ErrorMsg.Read(reader));
    }

    void OnCharacters(NetworkReader reader)
    {
        if (stage != Stage.Lobby) return;
        // The count is sent one too high: 3 means two characters, while 0 and 1 both lead to
        // creating one. The stage stays Lobby after that, so the next list can be acted on.
        var count = (int)reader.ReadVarUInt() - 1;
        if (count <= 0)
        {
            Send(new CharacterCreateMsg { name = account, classIndex = 0, familyNumber = family });
            return;
        }
        stage = Stage.Selecting;
        Send(NetworkMessageId.Of<ReadyMessage>(), _ => { });
        Send(new CharacterSelectMsg { index = 0 });
    }

    void OnError(ErrorMsg error)
    {
        if (error.causesDisconnect) Lose(error.text);
    }

    /// <summary>
    /// The spawn of its own ship is what puts the bot in the world. Other objects are kept only if
    /// the layout lists their asset id as an NPC ship.
    /// </summary>
    void OnSpawn(SpawnMessage spawn)
    {
        if ((spawn.flags & SpawnMessage.LocalPlayerFlag) != 0)
        {
            shipId = spawn.netId;
            position = spawn.position;
            ReadMovement(spawn.payload);
            stage = Stage.Sailing;
        }
        else if (layout.NpcMovementIndex.TryGetValue(spawn.assetId, out var movement)) npcShips[spawn.netId] = (movement, spawn.position);
    }

    void OnState(EntityStateMessage state)
    {
        if (state.netId == shipId) ReadMovement(state.payload);
        else if (npcShips.TryGetValue(state.netId, out var ship) && MovementRecord(state.payload, ship.movement) is { } record)
            npcShips[state.netId] = (ship.movement, record.ReadVector3());
    }

    // The own ship's movement record: position first, the epoch at byte 28 (docs/protocol.md).
    void ReadMovement(ReadOnlyMemory<byte> components)
    {
        // Position takes 12 bytes, 16 are skipped and the epoch takes 4, which makes the 32
        // required. A shorter or missing record changes nothing.
        if (MovementRecord(components, layout.MovementIndex) is not { Remaining: >= 32 } record) return;
        position = record.ReadVector3();
        record.ReadBytesRaw(16);
        AdoptEpoch(record.ReadUInt());
    }

    /// <summary>
    /// Walks the components, each an index byte and a length-prefixed block, to the first with the
    /// wanted index that can hold a position (three floats, 12 bytes). Gives null when there is
    /// none.
    /// </summary>
    static NetworkReader? MovementRecord(ReadOnlyMemory<byte> components, byte movementIndex)
    {
        var reader = new NetworkReader(components);
        while (reader.Remaining > 0)
        {
            var index = reader.ReadByte();
            var block = reader.ReadBlock();
            if (index == movementIndex && block.Length >= 12) return new NetworkReader(block);
        }
        return null;
    }

    void OnRpc(RpcMessage call)
    {
        if (call.netId != shipId || call.componentIndex != layout.MovementIndex) return;
        if (call.functionId != SoakShipLayout.WarpCall && call.functionId != SoakShipLayout.ResetCall) return;
        if (call.functionId == SoakShipLayout.ResetCall) RefusedSails++;
        var reader = new NetworkReader(call.payload);
        position = reader.ReadVector3();
        AdoptEpoch(reader.ReadVarUInt32());
    }

    /// <summary>
    /// A different epoch restarts the numbering, so its first course goes out as sequence 1.
    /// Hearing the same epoch again must not, or numbers would repeat within it.
    /// </summary>
    void AdoptEpoch(uint newer)
    {
        if (newer == epoch) return;
        epoch = newer;
        sequence = 0;
    }

    void Lose(string? reason)
    {
        // The first reason is kept, so a disconnect that follows an error does not hide the
        // error's text.
        LostReason ??= reason;
        stage = Stage.Lost;
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        stage = Stage.Registering;
        Send(new RegisterMsg { account = account, password = PasswordHash, email = "", code = "", version = layout.WireVersion });
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => Lose("disconnected: " + info.Reason);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var reader = new NetworkReader(packet.GetRemainingBytes());
        // One packet may hold several messages. Each is read from its own slice, so an unknown id
        // or a handler that stops early does not shift the start of the next.
        while (reader.Remaining > 0)
        {
            var length = (int)reader.ReadVarUInt();
            var body = reader.Slice(length);
            OnMessage(body.ReadUShort(), body);
        }
        packet.Recycle();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
