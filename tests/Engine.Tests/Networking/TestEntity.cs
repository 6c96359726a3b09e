/*
 * Gives the tests a component with eight ordered synchronised variables and methods marked as
 * commands and RPCs. The Server and Client methods start a remote call by handing the marked
 * method and its arguments to a send helper; the marked method's own body then records the call or
 * writes gold. Hooks, calls and lifecycle callbacks end up in public lists and counters, which a
 * test reads afterwards.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A base level shaped like the game's entity: eight variables, the sixth a long "gold".</summary>
public class TestEntity : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<string?> state = new("IDLE");
    [SyncOrder(2)] public readonly SyncVar<double> lastCombatTime = new();
    [SyncOrder(3)] public readonly SyncVar<bool> isRepairing = new();
    [SyncOrder(4)] public readonly SyncVar<double> lastDamageReceivedTime = new();
    [SyncOrder(5)] public readonly SyncVar<TestEntity?> target = new();
    [SyncOrder(6)] public readonly SyncVar<long> gold = new();
    [SyncOrder(7)] public readonly SyncVar<NetworkIdentity?> owner = new();
    [SyncOrder(8)] public readonly SyncVar<int> level = new(1);

    public readonly List<(long old, long now)> goldHooks = new();
    public readonly List<string> calls = new();
    public byte[]? lastDelta;
    public int startClientCount;
    public int stopClientCount;
    public int startLocalPlayerCount;

    public TestEntity() => gold.Hook = (o, n) => goldHooks.Add((o, n));

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        // Copied before the base call reads on, while the bytes are still ahead of the reader. An
        // initial state leaves lastDelta as it was.
        if (!initialState) lastDelta = reader.PeekRemaining().ToArray();
        base.OnDeserialize(reader, initialState);
    }

    public override void OnStartClient() => startClientCount++;
    public override void OnStopClient() => stopClientCount++;
    public override void OnStartLocalPlayer() => startLocalPlayerCount++;

    [Command]
    public void CmdSetGold(long value) => gold.Value = value;

    [Command(RequiresAuthority = false)]
    public void CmdPoke(string text, NetworkConnectionToClient sender) => calls.Add($"poke {text} from {sender.connectionId}");

    [ClientRpc]
    public void RpcPing(string text) => calls.Add($"rpc {text} spawned={netId != 0}");

    [TargetRpc]
    public void TargetHello(int value) => calls.Add($"target {value}");

    public void ServerPing(string text) => SendRpc(RpcPing, text);
    public void ServerHello(NetworkConnectionToClient? to, int value) => SendTarget(to, TargetHello, value);
    public void ClientSetGold(long value) => SendCommand(CmdSetGold, value);
    /// <summary>
    /// The null only fills the parameter list: CmdPoke reads sender.connectionId, so a real
    /// connection must be in its place when the body runs.
    /// </summary>
    public void ClientPoke(string text) => SendCommand<string, NetworkConnectionToClient>(CmdPoke, text, null!);
}
