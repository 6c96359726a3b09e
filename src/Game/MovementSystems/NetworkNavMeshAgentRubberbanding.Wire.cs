using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

// The snapshot, the component's own payload on dirty bit 0x1, and what a client does with it.
public sealed partial class NetworkNavMeshAgentRubberbanding
{
    /// <summary>Client: the server clock of the newest snapshot taken.</summary>
    [NotCloned] internal double lastReceivedTimestamp = double.NegativeInfinity;

    /// <summary>
    /// The same 40 bytes for a new observer's initial state and for every update: position (3 x
    /// float32), the agent's speed (float32), yaw (float32), the server's clock (float64), the
    /// epoch (uint32), the turn target yaw (float32) and the last seen sequence (uint32), all
    /// little-endian and of fixed width.
    /// </summary>
    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        var transform = Transform;
        writer.WriteVector3(transform.Position);
        writer.WriteFloat(agent?.Speed ?? 0);
        writer.WriteFloat(transform.Yaw);
        writer.WriteDouble(Now);
        writer.WriteUInt(epoch);
        writer.WriteFloat(TurnTargetYaw());
        writer.WriteUInt(lastServerSequence);
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var position = reader.ReadVector3();
        var speed = reader.ReadFloat();
        var yaw = reader.ReadFloat();
        var time = reader.ReadDouble();
        var snapshotEpoch = reader.ReadUInt();
        var turnTarget = reader.ReadFloat();
        var sequence = reader.ReadUInt();
        ReceiveSnapshot(position, speed, yaw, time, snapshotEpoch, turnTarget, sequence, initialState);
    }

    /// <summary>Takes a snapshot in or drops it (not finite, out of order, of an older epoch or off the mesh); false when dropped.</summary>
    internal bool ReceiveSnapshot(Vector3 position, float speed, float yaw, double time, uint snapshotEpoch, float turnTarget, uint sequence, bool initialState)
    {
        if (!Finite(position) || !float.IsFinite(yaw) || !float.IsFinite(turnTarget) || !double.IsFinite(time)) return false;
        if (!float.IsFinite(speed) || speed < 0) return false;

        bool jump;
        if (initialState) { ApplyEpoch(snapshotEpoch); jump = true; }
        else if (snapshotEpoch == epoch)
        {
            if (time <= lastReceivedTimestamp) return false;
            jump = false;
        }
        else if (SerialNumbers.Newer(snapshotEpoch, epoch)) { ApplyEpoch(snapshotEpoch); jump = true; }
        else return false;

        if (agent == null || !agent.IsActiveAndEnabled) return false;
        if (!TrySnapToMesh(position, jump ? 1.0f : 0.1f, out var snapped)) return false;
        lastReceivedTimestamp = time;
        agent.Speed = speed;
        if (jump) agent.Warp(snapped);

        if (isServer) return true;
        var now = Now;
        if (IsObserver)
        {
            BufferObserverSnapshot(new Snapshot(time, snapped, yaw, turnTarget), now);
            return true;
        }
        if (jump) Transform.Rotation = MathUtil.YawRotation(yaw);
        ownerTurnTargetYaw = turnTarget;
        ownerAcknowledgedSequence = sequence;
        ownerHeadingArrival = now;
        ownerHeadingReady = true;
        if (AgentReady && Vector3.Distance(Transform.Position, snapped) > MathF.Max(2 * speed, 1)) SnapBack(snapped);
        return true;
    }

    /// <summary>Owner: the prediction drifted too far from the server; it jumps there and forgets its intent.</summary>
    void SnapBack(Vector3 serverPosition)
    {
        agent!.ResetMovement();
        agent!.Warp(serverPosition);
        navigationPending = false;
        hasRequestedNavigation = false;
    }
}
