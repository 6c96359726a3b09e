/*
 * Supplies the networked components and object templates that the networking tests spawn. The
 * components record what reaches them, such as hooks, remote calls, list events and raw deltas, in
 * plain fields that are not synchronised, so a test can read them on either side. TestEntity and
 * its subclasses also fix a known layout of dirty bits across class levels. The templates combine
 * these components into objects, and All gathers them in one array.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A base level shaped like the game's entity: eight variables, the sixth a long "gold".</summary>
public class TestEntity : NetworkBehaviour
{
    /// <summary>
    /// The SyncOrder numbers decide both the dirty bit and the place in the written state.
    /// Reordering or inserting a variable changes the bytes and masks that SyncStateTests expects.
    /// </summary>
    [SyncOrder(1)] public readonly SyncVar<string?> state = new("IDLE");
    [SyncOrder(2)] public readonly SyncVar<double> lastCombatTime = new();
    [SyncOrder(3)] public readonly SyncVar<bool> isRepairing = new();
    [SyncOrder(4)] public readonly SyncVar<double> lastDamageReceivedTime = new();
    [SyncOrder(5)] public readonly SyncVar<TestEntity?> target = new();
    [SyncOrder(6)] public readonly SyncVar<long> gold = new();
    [SyncOrder(7)] public readonly SyncVar<NetworkIdentity?> owner = new();
    [SyncOrder(8)] public readonly SyncVar<int> level = new(1);

    /// <summary>
    /// Filled by gold's hook with the old and new value, so a test can check that no change was
    /// lost, repeated or swapped.
    /// </summary>
    public readonly List<(long old, long now)> goldHooks = new();
    public readonly List<string> calls = new();
    public byte[]? lastDelta;
    public int startClientCount;
    public int stopClientCount;
    public int startLocalPlayerCount;

    public TestEntity() => gold.Hook = (o, n) => goldHooks.Add((o, n));

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        // Must come before the base call, which consumes the reader. Peeking copies the bytes
        // without moving it, and full states are not kept.
        if (!initialState) lastDelta = reader.PeekRemaining().ToArray();
        base.OnDeserialize(reader, initialState);
    }

    public override void OnStartClient() => startClientCount++;
    public override void OnStopClient() => stopClientCount++;
    public override void OnStartLocalPlayer() => startLocalPlayerCount++;

    [Command]
    public void CmdSetGold(long value) => gold.Value = value;

    /// <summary>
    /// Open to clients that do not own the object, so the text records which connection called.
    /// </summary>
    [Command(RequiresAuthority = false)]
    public void CmdPoke(string text, NetworkConnectionToClient sender) => calls.Add($"poke {text} from {sender.connectionId}");

    [ClientRpc]
    public void RpcPing(string text) => calls.Add($"rpc {text} spawned={netId != 0}");

    [TargetRpc]
    public void TargetHello(int value) => calls.Add($"target {value}");

    /// <summary>
    /// These wrappers let a test start each call from outside, passing the method itself and its
    /// arguments to the Send methods.
    /// </summary>
    public void ServerPing(string text) => SendRpc(RpcPing, text);
    public void ServerHello(NetworkConnectionToClient? to, int value) => SendTarget(to, TargetHello, value);
    public void ClientSetGold(long value) => SendCommand(CmdSetGold, value);
    /// <summary>
    /// The null only fills the sender's place. CmdPoke reads sender.connectionId, so the real
    /// connection has to be supplied before it runs on the server.
    /// </summary>
    public void ClientPoke(string text) => SendCommand<string, NetworkConnectionToClient>(CmdPoke, text, null!);
}

/// <summary>A subclass level with its own block, after the base's eight bits.</summary>
public class TestMonster : TestEntity
{
    /// <summary>
    /// Numbering restarts at 1 in each class, but the bit goes on after the base's eight: 256.
    /// </summary>
    [SyncOrder(1)] public readonly SyncVar<int> kills = new();
}

/// <summary>A component with a synchronised list and dictionary (they take no dirty bit).</summary>
public class TestLoot : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<int> rolls = new();
    [SyncOrder(2)] public readonly SyncList<int> loot = new();
    [SyncOrder(3)] public readonly SyncDictionary<string, int> counts = new();

    public readonly List<string> lootEvents = new();
    public readonly List<string> countEvents = new();

    public TestLoot()
    {
        // The third argument is dropped here, so an event shows only the operation, the index and
        // the item; the dictionary's events below show old and new.
        loot.Changed += (op, index, _, item) => lootEvents.Add($"{op} {index} {item}");
        counts.Changed += (op, key, old, now) => countEvents.Add($"{op} {key} {old}->{now}");
    }
}

/// <summary>A level that declares nothing between two that do.</summary>
public class TestQuietLevel : TestEntity { }

/// <summary>
/// Its noise gets bit 256, as kills does in TestMonster, because TestQuietLevel takes no bit.
/// </summary>
public class TestLoud : TestQuietLevel
{
    [SyncOrder(1)] public readonly SyncVar<byte> noise = new();
}

/// <summary>Writes its own fixed payload, like the movement components.</summary>
public class TestCustomPayload : NetworkBehaviour
{
    /// <summary>
    /// A plain field: changing it marks nothing, so a test must also call SetDirtyBit for the new
    /// speed to be sent.
    /// </summary>
    public float speed;
    public int received;
    public bool failWriting;

    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        // Throws before anything is written, unlike TestBlob, which can fail with half its bytes
        // already in the writer.
        if (failWriting) throw new InvalidOperationException("test: this component cannot write its state");
        // Full state and delta are the same four bytes, with no mask, so OnDeserialize reads them
        // alike whatever initialState says.
        writer.WriteFloat(speed);
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        speed = reader.ReadFloat();
        received++;
    }
}

public static class TestTemplates
{
    public static readonly ObjectTemplate Ship = ObjectTemplate.Build("NetTestShip", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<TestEntity>();
    });

    public static readonly ObjectTemplate Monster = ObjectTemplate.Build("NetTestMonster", root =>
    {
        root.AddComponent<NetworkIdentity>();
        // TestMonster derives from TestEntity, so the object has the entity's variables without a
        // second component.
        root.AddComponent<TestMonster>();
        root.AddComponent<TestCustomPayload>();
        root.AddComponent<TestLoot>();
    });

    public static readonly ObjectTemplate Mover = ObjectTemplate.Build("NetTestMover", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<NetworkTransform>();
    });

    public static readonly ObjectTemplate OwnerMover = ObjectTemplate.Build("NetTestOwnerMover", root =>
    {
        root.AddComponent<NetworkIdentity>();
        // Differs from Mover only in its direction: the owning client sends the movement.
        root.AddComponent<NetworkTransform>().syncDirection = SyncDirection.ClientToServer;
    });

    /// <summary>
    /// Makes a new array on each read, but the templates in it are the same shared instances.
    /// </summary>
    public static ObjectTemplate[] All => [Ship, Monster, TestAvatarTemplate.Avatar, Mover, OwnerMover];
}

/// <summary>State its owning client writes.</summary>
public class TestClientAim : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<int> aim = new();
    [SyncOrder(2)] public readonly SyncList<int> marks = new();

    public TestClientAim() => syncDirection = SyncDirection.ClientToServer;
}

/// <summary>State only the owner receives.</summary>
public class TestOwnerSecret : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<int> secret = new();

    /// <summary>
    /// Copies on other clients keep the default 0, which StateAcrossCellsTests checks.
    /// </summary>
    public TestOwnerSecret() => syncMode = SyncMode.Owner;
}

/// <summary>
/// Puts TestEntity's state beside owner-written and owner-only state on one object, so a test can
/// check who receives which.
/// </summary>
public static class TestAvatarTemplate
{
    public static readonly ObjectTemplate Avatar = ObjectTemplate.Build("NetTestAvatar", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<TestEntity>();
        root.AddComponent<TestClientAim>();
        root.AddComponent<TestOwnerSecret>();
    });
}
