/*
 * Sends a component's remote calls: commands from a client to the server, and calls from the
 * server to an object's observers or to one connection. A send method starts with BeginCall, which
 * looks up the call and checks that this side may send it, then writes the arguments in parameter
 * order and hands over to the finishing method of its kind. The arguments pass through one writer
 * per thread, so each finishing method must take its bytes out before another call begins on that
 * thread. Refusals found here are logged and the call is dropped; the sender gets no result.
 */
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

// The call helpers take the method group, so a renamed call stays bound: SendCommand(CmdSetTarget, id).
public abstract partial class NetworkBehaviour
{
    /// <summary>
    /// Reused by every call on a thread to spare an allocation. Being thread-static, it starts as
    /// null on each thread, so BeginCall creates it on first use; an initialiser here would run for
    /// one thread only.
    /// </summary>
    [ThreadStatic] static NetworkWriter? callWriter;

    /// <summary>
    /// Only the delegate's method is used, not its target: the message names this component through
    /// its net id and component index, even if the method group was taken from another instance.
    /// </summary>
    protected void SendCommand(Action method)
    {
        // A null call means BeginCall has refused and logged it, so the writer it still returns
        // must not be used.
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        FinishCommand(call, writer);
    }

    protected void SendCommand<T1>(Action<T1> method, T1 a1)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        Argument(writer, a1);
        FinishCommand(call, writer);
    }

    /// <summary>
    /// C# evaluates the arguments before entering this method, so an argument expression that
    /// itself sends a call has finished with the shared writer by the time BeginCall resets it.
    /// </summary>
    protected void SendCommand<T1, T2>(Action<T1, T2> method, T1 a1, T2 a2)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        // The order written is the order of the method's parameters; swapping two writes would put
        // one parameter's bytes in the other's place.
        Argument(writer, a1); Argument(writer, a2);
        FinishCommand(call, writer);
    }

    protected void SendCommand<T1, T2, T3>(Action<T1, T2, T3> method, T1 a1, T2 a2, T3 a3)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3);
        FinishCommand(call, writer);
    }

    protected void SendCommand<T1, T2, T3, T4>(Action<T1, T2, T3, T4> method, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4);
        FinishCommand(call, writer);
    }

    protected void SendCommand<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5);
        FinishCommand(call, writer);
    }

    /// <summary>
    /// Six arguments are the most a command takes here; a seventh needs another overload of the
    /// same shape.
    /// </summary>
    protected void SendCommand<T1, T2, T3, T4, T5, T6>(Action<T1, T2, T3, T4, T5, T6> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.Command, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5); Argument(writer, a6);
        FinishCommand(call, writer);
    }

    /// <summary>
    /// Has no connection parameter: the receivers are the object's observers at the time of the
    /// call, waiting ones included.
    /// </summary>
    protected void SendRpc(Action method)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        FinishClientRpc(call, writer);
    }

    protected void SendRpc<T1>(Action<T1> method, T1 a1)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        Argument(writer, a1);
        FinishClientRpc(call, writer);
    }

    protected void SendRpc<T1, T2>(Action<T1, T2> method, T1 a1, T2 a2)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2);
        FinishClientRpc(call, writer);
    }

    protected void SendRpc<T1, T2, T3>(Action<T1, T2, T3> method, T1 a1, T2 a2, T3 a3)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3);
        FinishClientRpc(call, writer);
    }

    protected void SendRpc<T1, T2, T3, T4>(Action<T1, T2, T3, T4> method, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4);
        FinishClientRpc(call, writer);
    }

    protected void SendRpc<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5);
        FinishClientRpc(call, writer);
    }

    protected void SendRpc<T1, T2, T3, T4, T5, T6>(Action<T1, T2, T3, T4, T5, T6> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.ClientRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5); Argument(writer, a6);
        FinishClientRpc(call, writer);
    }

    /// <summary>
    /// A null target means the object's owner, resolved in FinishTarget.
    /// </summary>
    protected void SendTarget(NetworkConnectionToClient? target, Action method)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        FinishTarget(call, writer, target);
    }

    /// <summary>
    /// The target chooses the receiver and is never written to the payload; only a1 and the
    /// arguments after it can be.
    /// </summary>
    protected void SendTarget<T1>(NetworkConnectionToClient? target, Action<T1> method, T1 a1)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1);
        FinishTarget(call, writer, target);
    }

    protected void SendTarget<T1, T2>(NetworkConnectionToClient? target, Action<T1, T2> method, T1 a1, T2 a2)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2);
        FinishTarget(call, writer, target);
    }

    protected void SendTarget<T1, T2, T3>(NetworkConnectionToClient? target, Action<T1, T2, T3> method, T1 a1, T2 a2, T3 a3)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3);
        FinishTarget(call, writer, target);
    }

    protected void SendTarget<T1, T2, T3, T4>(NetworkConnectionToClient? target, Action<T1, T2, T3, T4> method, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4);
        FinishTarget(call, writer, target);
    }

    protected void SendTarget<T1, T2, T3, T4, T5>(NetworkConnectionToClient? target, Action<T1, T2, T3, T4, T5> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5);
        FinishTarget(call, writer, target);
    }

    protected void SendTarget<T1, T2, T3, T4, T5, T6>(NetworkConnectionToClient? target, Action<T1, T2, T3, T4, T5, T6> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5); Argument(writer, a6);
        FinishTarget(call, writer, target);
    }

    protected void SendTarget<T1, T2, T3, T4, T5, T6, T7>(NetworkConnectionToClient? target, Action<T1, T2, T3, T4, T5, T6, T7> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5); Argument(writer, a6); Argument(writer, a7);
        FinishTarget(call, writer, target);
    }

    /// <summary>
    /// The method's own parameters count towards the eight, a connection parameter included,
    /// although Argument leaves that one out of the payload.
    /// </summary>
    protected void SendTarget<T1, T2, T3, T4, T5, T6, T7, T8>(NetworkConnectionToClient? target, Action<T1, T2, T3, T4, T5, T6, T7, T8> method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        var writer = BeginCall(method.Method, RemoteCallKind.TargetRpc, out var call);
        if (call == null) return;
        Argument(writer, a1); Argument(writer, a2); Argument(writer, a3); Argument(writer, a4); Argument(writer, a5); Argument(writer, a6); Argument(writer, a7); Argument(writer, a8);
        FinishTarget(call, writer, target);
    }

    /// <summary>
    /// Writes one argument with the codec of its static type T, not its runtime type: a derived
    /// object passed as a base type is written by the base type's codec.
    /// </summary>
    static void Argument<T>(NetworkWriter writer, T value)
    {
        // A connection parameter takes no bytes. For a method taking a connection and an int,
        // called with 5, the payload holds just the 5.
        if (!IsConnectionType<T>.Value) NetCodecs<T>.Write(writer, value);
    }

    /// <summary>
    /// The runtime keeps one copy of this class per T, so the type is examined once and later calls
    /// read a field.
    /// </summary>
    static class IsConnectionType<T>
    {
        public static readonly bool Value = RemoteCall.IsConnectionParameter(typeof(T));
    }

    /// <summary>
    /// Prepares the writer and looks up the call. The out value is non-null only when the kind
    /// matches and this side may send, which also proves netIdentity is non-null; the finishing
    /// methods rely on that.
    /// </summary>
    NetworkWriter BeginCall(System.Reflection.MethodInfo method, RemoteCallKind kind, out RemoteCall? call)
    {
        var writer = callWriter ??= new NetworkWriter(256);
        // Drops the previous call's arguments, which would otherwise stand in front of this one's.
        writer.Reset();
        call = RemoteCalls.ForMethod(method);
        // Catches a method passed to the wrong helper, such as a command given to SendRpc, before
        // any argument is written.
        if (call.Kind != kind)
        {
            Log.Error($"[Net] {call.Name} is a {call.Kind} call; it cannot be sent as a {kind}");
            call = null;
            return writer;
        }
        var id = netIdentity;
        // A missing identity fails both patterns. A pure client passes for commands only, a server
        // without a client role for the other two kinds only, and a host for all three.
        var rightSide = kind == RemoteCallKind.Command ? id is { isClient: true } : id is { isServer: true };
        if (!rightSide)
        {
            // Name is read only when the component has an object; otherwise the message shows a
            // question mark.
            Log.Error($"[Net] {call.Name} on \"{(HasObject ? Name : "?")}\" was called where it cannot be sent: "
                + (kind == RemoteCallKind.Command ? "commands go from an active client" : "calls to clients go from the server of a spawned object"));
            call = null;
        }
        return writer;
    }

    /// <summary>
    /// Takes one of two routes: straight into the server when this process hosts it, or a message
    /// over the client's connection.
    /// </summary>
    void FinishCommand(RemoteCall call, NetworkWriter writer)
    {
        var id = netIdentity!;
        // Being the server is not enough: without a local connection there is no host client to
        // run the command as, and the code goes on to the client's connection.
        if (id.isServer && id.server?.localConnection is { } local)
        {
            // The host's own client role: the command runs on the server at once, checked like any other.
            var refusal = id.server.RunCommand(local, id, componentIndex, call, new NetworkReader(writer.ToArray()));
            // A null refusal means there is nothing to report; otherwise the text is logged and
            // the sender carries on.
            if (refusal != null) Log.Warning($"[Net] {refusal}");
            return;
        }
        // Both the client and its connection may be null here, and either case ends in the same
        // error.
        var connection = id.client?.connection;
        if (connection == null)
        {
            Log.Error($"[Net] {call.Name}: the client is not connected");
            return;
        }
        // ToArray gives the message its own bytes, since the next call on this thread resets the
        // writer.
        connection.Send(new CommandMessage { netId = id.netId, componentIndex = componentIndex, functionId = call.Id, payload = writer.ToArray() });
    }

    /// <summary>
    /// Reaches two groups: observers, and connections whose spawn of this object is still queued.
    /// </summary>
    void FinishClientRpc(RemoteCall call, NetworkWriter writer)
    {
        var id = netIdentity!;
        // With nobody to receive it the call is dropped without a log entry, and the cost of
        // framing is saved.
        if (id.observers.Count == 0 && id.pendingObservers.Count == 0) return;
        // Framed once for all receivers, as the message is the same for each.
        var framed = FrameCall(id, call, writer);
        foreach (var observer in id.observers.Values) observer.SendFramed(framed);
        // These connections have not been sent the object yet, so their frames go through the
        // server's DeliverCall instead of directly to the connection.
        foreach (var waiting in id.pendingObservers) id.server!.DeliverCall(id, waiting, framed);
        // Counts both groups: three observers and two waiting connections are recorded as five
        // receivers of one frame length.
        id.server!.statistics.CountSent(nameof(RpcMessage), framed.Length, id.observers.Count + id.pendingObservers.Count);
    }

    /// <summary>
    /// Builds the complete RpcMessage for both ClientRpc and TargetRpc calls. The result is an
    /// array of its own, independent of the shared writer that held the arguments.
    /// </summary>
    byte[] FrameCall(NetworkIdentity id, RemoteCall call, NetworkWriter arguments)
    {
        // Sized from the arguments plus 16 for what surrounds them: 40 bytes of arguments ask for
        // 56.
        var frame = new NetworkWriter(arguments.Position + 16);
        var scratch = new NetworkWriter(arguments.Position + 16);
        NetworkConnection.Frame(frame, scratch, new RpcMessage { netId = id.netId, componentIndex = componentIndex, functionId = call.Id, payload = arguments.WrittenMemory });
        return frame.ToArray();
    }

    /// <summary>
    /// Settles the receiver first, then whether it sees the object, and frames only after both
    /// succeed, so a refused call costs no framing.
    /// </summary>
    void FinishTarget(RemoteCall call, NetworkWriter writer, NetworkConnectionToClient? target)
    {
        var id = netIdentity!;
        // An explicit target wins; the owner is only the fallback, and an object without one
        // leaves target null.
        target ??= id.connectionToClient;
        if (target == null)
        {
            Log.Error($"[Net] {call.Name} on \"{Name}\": no connection given and the object has no owner");
            return;
        }
        // A receiver that does not observe the object has nothing to run the call on, so a false
        // result drops the call with a warning.
        if (!id.server!.EnsureObserves(id, target))
        {
            Log.Warning($"[Net] {call.Name} on \"{Name}\": {target} does not see the object; the call was not sent");
            return;
        }
        var framed = FrameCall(id, call, writer);
        // Goes through DeliverCall like the waiting observers of a ClientRpc, since the target's
        // spawn may also still be queued.
        id.server!.DeliverCall(id, target, framed);
        id.server.statistics.CountSent(nameof(RpcMessage), framed.Length);
    }
}
