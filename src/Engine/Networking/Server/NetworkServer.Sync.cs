using System.Runtime.CompilerServices;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

public sealed partial class NetworkServer
{
    SyncQueue queuedForSync = new();
    SyncQueue queuedSpare = new();
    readonly NetworkWriter observerPayload = new(1024);
    // Every state frame of a send phase, written once; each observer's batch gets its frames from
    // here as runs (adjacent frames for the same client merge into one run), copied in one go at
    // the phase's end. Outside the phase a frame is copied to its observers at once.
    readonly NetworkWriter sharedFrames = new(16 * 1024);
    readonly StateRuns stateRuns = new();
    bool sharingFrames;
    bool stateFramed;
    long stateMessagesSent;
    long stateBytesSent;

    internal void QueueForSync(NetworkBehaviour behaviour)
    {
        if (behaviour.queuedForSync) return;
        behaviour.queuedForSync = true;
        var identity = behaviour.netIdentity;
        identity?.MarkQueued(behaviour);
        queuedForSync.Add(behaviour, identity?.interestCell ?? 0);
    }

    static bool HasQueuedState(NetworkIdentity identity)
    {
        for (var index = identity.NextQueuedComponent(0); index >= 0; index = identity.NextQueuedComponent(index + 1))
            if (identity.NetworkBehaviours[index].queuedForSync) return true;
        return false;
    }

    /// <summary>
    /// The send phase: every changed component whose interval has passed goes to its observers once,
    /// up to the phase's budget of copies (<see cref="StateCopyBudget"/>); the objects beyond it stay
    /// queued ahead of the next phase's changes.
    /// </summary>
    void BroadcastChangedState(double now)
    {
        statePhase++;
        if (queuedForSync.Count == 0)
        {
            NoteStateDemand(0);
            return;
        }
        (queuedForSync, queuedSpare) = (queuedSpare, queuedForSync);
        var count = queuedSpare.CopyInOrder(ref sendOrder);
        var budget = StateCopyBudget();
        var copies = 0;
        var heldBack = 0;
        sharingFrames = true;
        try
        {
            var queued = sendOrder.AsSpan(0, count);
            for (var i = 0; i < queued.Length; i++)
            {
                PrefetchAhead(queued, i);
                var b = queued[i];
                if (!b.queuedForSync) continue;
                var identity = b.netIdentity;
                if (identity == null || !identity.isServer || b.IsDestroyed)
                {
                    b.queuedForSync = false;
                    identity?.MarkUnqueued(b);
                    continue;
                }
                if (copies >= budget)
                {
                    // Queued again before any change of the next frame, so these come first in its order.
                    // A held-back object counts its observers once per due component, more than it
                    // would copy (its components share one frame per observer): the budget then stays
                    // above the crowd's own demand and acts on its clumps. Counted once per object, it
                    // held objects back in most phases, and their spawns and pushes made the frames of
                    // a thousand captains as slow as with no budget at all.
                    var pushed = identity.pushStateInPhase == statePhase;
                    if (IsDue(b, now) || pushed)
                    {
                        heldBack += identity.observerCount;
                        identity.heldBackInPhase = statePhase;
                        if (pushed) identity.pushStateInPhase = statePhase + 1;
                    }
                    queuedForSync.Add(b, identity.interestCell);
                    continue;
                }
                copies += BroadcastIdentity(identity, now, force: identity.pushStateInPhase == statePhase, b);
            }
        }
        finally
        {
            sharingFrames = false;
            Array.Clear(sendOrder, 0, count);
            queuedSpare.Clear();
            CopySharedRuns();
            CountStateTraffic();
            NoteStateDemand(copies + heldBack);
        }
    }

    // A crowd's objects that changed together fall due together again one interval later, and again
    // after that: a stalled frame, a wave spawned at once or a thousand captains signing in within
    // seconds leave one heavy send phase in every few, for as long as they keep changing. A phase's
    // work is its frames' copies, one per object and observer; a phase makes at most a quarter more
    // of them than the phases before it wanted on average. The objects held back go out in the next
    // phase and fall due a frame later from then on, so that the crowd spreads over the frames of
    // its interval. Each component still goes out at most once per its interval.
    const double StateBudgetHeadroom = 1.25;
    const int MinimumStateCopyBudget = 16 * 1024;
    const double StateDemandSmoothing = 1.0 / 8;
    double stateDemand = double.NaN;
    long statePhase;

    int StateCopyBudget() =>
        double.IsNaN(stateDemand) ? int.MaxValue : (int)System.Math.Max(MinimumStateCopyBudget, System.Math.Ceiling(stateDemand * StateBudgetHeadroom));

    void NoteStateDemand(int copies) =>
        stateDemand = double.IsNaN(stateDemand) ? copies : stateDemand + (copies - stateDemand) * StateDemandSmoothing;

    // A server started again starts without a budget, as the first time.
    void ForgetStateDemand() => stateDemand = double.NaN;

    /// <summary>
    /// Whether the object's due state was held back by the last send phase: a newcomer's spawn of it
    /// then waits for the next phase, which sends that state to the current observers first, rather
    /// than sending it to all of them at once one by one (see <see cref="SpawnNow"/>).
    /// </summary>
    internal bool HeldBack(NetworkIdentity identity) => identity.heldBackInPhase != 0 && identity.heldBackInPhase == statePhase;

    static bool IsDue(NetworkBehaviour b, double now) => now - b.lastSyncTime >= b.syncInterval;

    // The pass waits mostly on memory: each changed component is a chain of objects (the component,
    // its object, their arrays, its variables) that would be read one after another. Each step of
    // the chain is asked for a few components ahead, once the step before it has had time to
    // arrive, so the reads of many components are under way at once (measured: about a third less
    // time in the pass than reading a batch of them ahead with plain loads, which wait in turn).
    const int FieldsAhead = 12;
    const int ReferencedAhead = 8;
    const int FurtherAhead = 4;

    // The queued components in the order they are framed, side by side for the look-ahead.
    NetworkBehaviour[] sendOrder = new NetworkBehaviour[256];

    static void PrefetchAhead(ReadOnlySpan<NetworkBehaviour> queued, int i)
    {
        if (i + FieldsAhead < queued.Length) CacheHint.PrefetchTarget(ref Unsafe.AsRef(in queued[i + FieldsAhead]), NetworkBehaviour.PrefetchLines);
        if (i + ReferencedAhead < queued.Length) queued[i + ReferencedAhead].PrefetchReferenced();
        if (i + FurtherAhead < queued.Length) queued[i + FurtherAhead].PrefetchFurther();
    }

    void CopySharedRuns()
    {
        stateRuns.CopyInto(sharedFrames.WrittenSpan);
        sharedFrames.Reset();
    }

    void CountStateTraffic()
    {
        if (stateFramed) statistics.CountSentTotals(nameof(EntityStateMessage), stateMessagesSent, stateBytesSent);
        stateFramed = false;
        stateMessagesSent = 0;
        stateBytesSent = 0;
    }

    /// <param name="queued">A component of the object known to be queued, if any: read from here, not from the object's component array.</param>
    /// <returns>How many observers were sent the object's frames: none when it had no state to frame.</returns>
    int BroadcastIdentity(NetworkIdentity identity, double now, bool force, NetworkBehaviour? queued = null)
    {
        var (observerFrame, ownerFrame) = WriteStateFrames(identity, now, force, queued);
        if (observerFrame.length == 0 && ownerFrame.length == 0) return 0;
        var owner = identity.connectionToClient;
        var observers = identity.observerArray;
        var copies = 0;
        for (var i = 0; i < identity.observerCount; i++)
        {
            var connection = observers[i];
            var (start, length) = connection == owner ? ownerFrame : observerFrame;
            if (length == 0 || connection == localConnection) continue;
            if (sharingFrames) stateRuns.Add(connection, start, length);
            else connection.SendFramed(sharedFrames.WrittenSpan.Slice(start, length));
            copies++;
        }
        stateFramed = true;
        stateMessagesSent += copies;
        stateBytesSent += (long)observerFrame.length * copies;
        if (sharingFrames) return copies;
        sharedFrames.Reset();
        CountStateTraffic();
        return copies;
    }

    /// <summary>
    /// Frames the object's changed state once, whatever the number of observers, writing the
    /// components straight into the shared buffer behind room for the frame's header. The owner
    /// gets a frame of its own only when an owner-only component wrote something; then the others'
    /// blocks are also gathered for the observers' frame. Empty frames when nothing was written.
    /// </summary>
    ((int start, int length) observers, (int start, int length) owner) WriteStateFrames(NetworkIdentity identity, double now, bool force, NetworkBehaviour? queued)
    {
        var netId = identity.netId;
        var frameStart = sharedFrames.Position;
        sharedFrames.Reserve(NetworkConnection.StateHeaderRoom(netId));
        var payloadStart = sharedFrames.Position;
        var ownerOnly = WriteChangedComponents(identity, now, force, payloadStart, queued);
        if (sharedFrames.Position == payloadStart)
        {
            sharedFrames.SetPosition(frameStart);
            return default;
        }
        if (!ownerOnly)
        {
            NetworkConnection.FinishStateFrame(sharedFrames, frameStart, payloadStart, netId);
            var frame = (frameStart, sharedFrames.Position - frameStart);
            return (frame, frame);
        }
        var owner = identity.connectionToClient;
        (int, int) ownerFrame = default;
        if (owner != null && identity.observers.ContainsKey(owner.connectionId))
        {
            NetworkConnection.FinishStateFrame(sharedFrames, frameStart, payloadStart, netId);
            ownerFrame = (frameStart, sharedFrames.Position - frameStart);
        }
        else sharedFrames.SetPosition(frameStart);
        return (AppendStateFrame(netId, observerPayload.WrittenSpan), ownerFrame);
    }

    /// <summary>
    /// Writes the queued components whose interval has passed into the shared buffer, as blocks of
    /// the frame's payload from <paramref name="payloadStart"/>; once an owner-only one wrote, the
    /// others go into the observers' payload too (true then). Components that are not due yet stay
    /// queued. Only the components the object marks as queued are looked at, in their order.
    /// </summary>
    bool WriteChangedComponents(NetworkIdentity identity, double now, bool force, int payloadStart, NetworkBehaviour? queued)
    {
        observerPayload.Reset();
        var ownerOnly = false;
        var hasObservers = identity.observerCount > 0;
        for (var index = identity.NextQueuedComponent(0); index >= 0; index = identity.NextQueuedComponent(index + 1))
        {
            var b = queued is { hasComponentIndex: true } && queued.componentIndex == index ? queued : identity.NetworkBehaviours[index];
            if (!b.queuedForSync)
            {
                identity.MarkUnqueued(b);
                continue;
            }
            if (!force && !IsDue(b, now))
            {
                queuedForSync.Add(b, identity.interestCell);
                continue;
            }
            b.queuedForSync = false;
            identity.MarkUnqueued(b);
            b.lastSyncTime = now;
            if (!hasObservers || !b.IsDirty) { b.ClearAllDirtyBits(); continue; }
            var blockStart = sharedFrames.Position;
            var written = WriteBlockInPlace(sharedFrames, b);
            b.ClearAllDirtyBits();
            if (!written) continue;
            if (b.syncMode == SyncMode.Observers)
            {
                if (ownerOnly) observerPayload.WriteBytesRaw(sharedFrames.WrittenSpan[blockStart..]);
            }
            else if (!ownerOnly)
            {
                ownerOnly = true;
                observerPayload.WriteBytesRaw(sharedFrames.WrittenSpan[payloadStart..blockStart]);
            }
        }
        return ownerOnly;
    }

    (int start, int length) AppendStateFrame(uint netId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length == 0) return default;
        var start = sharedFrames.Position;
        NetworkConnection.AppendStateFrame(sharedFrames, netId, payload);
        return (start, sharedFrames.Position - start);
    }

    /// <summary>
    /// A component's changes (or with <paramref name="initialState"/> its full state) as a payload
    /// block (index, varuint length, state) written where the writer is, with room for a one-byte
    /// length moved up when the state is longer; false when it wrote nothing or failed, leaving the
    /// writer as it was.
    /// </summary>
    internal static bool WriteBlockInPlace(NetworkWriter payload, NetworkBehaviour b, bool initialState = false)
    {
        var blockStart = payload.Position;
        payload.WriteByte(b.componentIndex);
        payload.WriteByte(0);
        var stateStart = payload.Position;
        if (!Serialize(payload, b, initialState))
        {
            payload.SetPosition(blockStart);
            return false;
        }
        payload.FinishBlockLength(blockStart + 1, stateStart);
        return true;
    }

    /// <summary>Appends the component's state; false when it wrote nothing or failed (logged, and what it wrote is dropped).</summary>
    static bool Serialize(NetworkWriter writer, NetworkBehaviour b, bool initialState)
    {
        var start = writer.Position;
        try { b.OnSerialize(writer, initialState); }
        catch (Exception e)
        {
            Log.Exception(e, $"[{b.GetType().Name}] writing the state of \"{b.Name}\":");
            writer.SetPosition(start);
        }
        return writer.Position > start;
    }

    static void AppendComponent(NetworkWriter payload, byte index, ReadOnlySpan<byte> state)
    {
        payload.WriteByte(index);
        payload.WriteBlock(state);
    }

    // ---- commands ----

    void DispatchCommand(NetworkConnectionToClient connection, CommandMessage message)
    {
        if (!spawned.TryGetValue(message.netId, out var identity))
            throw new BadMessageException($"command for object {message.netId}, which is not spawned");
        var behaviours = identity.NetworkBehaviours;
        if (message.componentIndex >= behaviours.Length)
            throw new BadMessageException($"command for component {message.componentIndex} of \"{identity.Name}\", which has {behaviours.Length}");
        var behaviour = behaviours[message.componentIndex];
        var call = RemoteCalls.ForId(message.functionId, behaviour.GetType());
        if (call == null || call.Kind != RemoteCallKind.Command || !call.Method.DeclaringType!.IsInstanceOfType(behaviour))
            throw new BadMessageException($"unknown command 0x{message.functionId:X8} for {behaviour.GetType().Name}");
        var refusal = RunCommand(connection, identity, message.componentIndex, call, new NetworkReader(message.payload));
        if (refusal != null) throw new BadMessageException(refusal);
    }

    /// <summary>Checks the gate and the sender's right to the call and runs it; the reason when it is refused.</summary>
    internal string? RunCommand(NetworkConnectionToClient sender, NetworkIdentity identity, byte componentIndex, RemoteCall call, NetworkReader arguments)
    {
        if (CommandGate is { } gate && !gate(sender)) return null;
        if (call.RequiresAuthority && identity.connectionToClient != sender)
            return $"{call.Name} on \"{identity.Name}\" refused: {sender} does not own it";
        if (!call.RequiresAuthority && identity.connectionToClient != sender && !identity.observers.ContainsKey(sender.connectionId))
            return $"{call.Name} on \"{identity.Name}\" refused: {sender} does not observe it";
        var behaviour = identity.NetworkBehaviours[componentIndex];
        object?[] values = call.ReadArguments(arguments, sender);
        try { call.Run(behaviour, values); }
        catch (Exception e) { sender.LogRateLimited(LogLevel.Error, call.Name, Log.ExceptionText(e, $"[{behaviour.GetType().Name}] {call.Method.Name} from {sender}:")); }
        return null;
    }

    // ---- state written by owning clients ----

    void OnClientState(NetworkConnectionToClient connection, EntityStateMessage message)
    {
        if (!spawned.TryGetValue(message.netId, out var identity))
            throw new BadMessageException($"state for object {message.netId}, which is not spawned");
        if (identity.connectionToClient != connection)
            throw new BadMessageException($"state for \"{identity.Name}\", which {connection} does not own");
        var behaviours = identity.NetworkBehaviours;
        var reader = new NetworkReader(message.payload);
        observerPayload.Reset();
        var hooks = HookQueue.Begin(out var outer);
        try
        {
            while (reader.Remaining > 0)
            {
                var index = reader.ReadByte();
                var block = reader.ReadBlock();
                if (index >= behaviours.Length || behaviours[index].syncDirection != SyncDirection.ClientToServer)
                    throw new BadMessageException($"state for component {index} of \"{identity.Name}\", which its client may not write");
                var b = behaviours[index];
                b.OnDeserialize(new NetworkReader(block), false);
                if (b.syncMode == SyncMode.Observers && b.PassesOnClientState) AppendComponent(observerPayload, index, block.Span);
            }
        }
        finally { HookQueue.End(outer); }
        if (identity.isClient) foreach (var hook in hooks) behaviours[0].RunHook(hook);
        if (observerPayload.Position == 0) return;
        foreach (var observer in identity.observers.Values)
            if (observer != connection && observer is not LocalConnectionToClient)
                observer.Send(new EntityStateMessage { netId = identity.netId, payload = observerPayload.WrittenMemory });
    }
}
