using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Game.MovementSystems;

// A client: reading the record, and the NPCs that are no ships handing it to their own agent.
public sealed partial class NetworkNavMeshAgent
{
    /// <summary>Seconds before a state the agent could not take is tried again.</summary>
    public const double ClientApplyRetrySeconds = 0.25;
    const float MinimumTolerance = 0.25f;
    const float RestTolerance = 0.05f;
    const float SameDestinationSquared = 1e-4f;

    [NotCloned] bool receivedHasPath;
    [NotCloned] Vector3 receivedPosition, receivedDestination, receivedVelocity;
    [NotCloned] float receivedSpeed, receivedStoppingDistance;
    [NotCloned] bool pendingClientState, pendingInitialState;
    [NotCloned] double nextClientApply;
    /// <summary>Client: the velocity the agent is held at each frame (a state without a path).</summary>
    [NotCloned] Vector3 requiredVelocity;

    /// <summary>Client: a received state the agent has not taken yet.</summary>
    public bool HasPendingClientState => pendingClientState;

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var position = reader.ReadVector3();
        var speed = reader.ReadFloat();
        var hasPath = reader.ReadBool();
        Vector3 destination = default, velocity = default;
        var stopping = 0f;
        if (hasPath)
        {
            destination = reader.ReadVector3();
            stopping = reader.ReadFloat();
        }
        else velocity = reader.ReadVector3();
        var time = reader.ReadDouble();
        var yaw = reader.ReadFloat();
        var snapshotVelocity = reader.ReadVector3();
        var epoch = reader.ReadUInt();
        if (!Finite(position) || !Finite(destination) || !Finite(velocity) || !Finite(snapshotVelocity)
            || !float.IsFinite(speed) || !float.IsFinite(stopping) || !float.IsFinite(yaw) || !double.IsFinite(time))
            throw new NetReadException("NPC movement is not finite");

        (receivedPosition, receivedSpeed, receivedHasPath) = (position, speed, hasPath);
        (receivedDestination, receivedStoppingDistance, receivedVelocity) = (destination, stopping, velocity);
        if (isServer) return;
        if (IsNpcShip)
        {
            ReceiveSnapshot(time, position, yaw, snapshotVelocity, epoch, initialState, Now);
            return;
        }
        pendingClientState = true;
        requiredVelocity = Vector3.Zero;
        if (initialState) pendingInitialState = true;
        ApplyAgentState(Now);
    }

    /// <summary>A pending state is tried again when its time has come; the agent is held at the received velocity.</summary>
    void UpdateAgentState(double now)
    {
        if (pendingClientState && now >= nextClientApply) ApplyAgentState(now);
        if (requiredVelocity == Vector3.Zero || !AgentOnMesh) return;
        agent!.Velocity = requiredVelocity;
        LookAtY(MovementTransform.Position + requiredVelocity);
    }

    /// <summary>
    /// How far the agent may be from the received position before it is warped there: more the
    /// faster the NPC and the longer the round trip (seconds), at least 0.25; 0.05 when the state
    /// stands still.
    /// </summary>
    public static float CorrectionTolerance(float speed, double roundTrip, bool hasPath, Vector3 velocity)
    {
        if (!hasPath && velocity.LengthSquared() < SameVectorSquared) return RestTolerance;
        return MathF.Max(speed * ((float)Math.Min(roundTrip, 1) * 0.5f + 0.15f), MinimumTolerance);
    }

    // Each step that fails leaves the state pending, to be tried again after the retry time.
    void ApplyAgentState(double now)
    {
        nextClientApply = now + ClientApplyRetrySeconds;
        if (!AgentActive) return;
        var navAgent = agent!;
        navAgent.Speed = receivedSpeed;
        var warped = false;
        if (!pendingInitialState && navAgent.IsOnNavMesh)
        {
            var tolerance = CorrectionTolerance(receivedSpeed, NetworkClient.For(World!).rtt, receivedHasPath, receivedVelocity);
            if (Vector3.Distance(MovementTransform.Position, receivedPosition) > tolerance)
            {
                if (!navAgent.Warp(receivedPosition)) return;
                warped = true;
            }
        }
        else
        {
            if (!navAgent.Warp(receivedPosition)) return;
            warped = true;
        }
        if (!navAgent.IsOnNavMesh) return;
        if (receivedHasPath)
        {
            navAgent.StoppingDistance = receivedStoppingDistance;
            var needsDestination = warped || (!navAgent.HasPath && !navAgent.PathPending)
                || Vector3.DistanceSquared(navAgent.Destination, receivedDestination) > SameDestinationSquared;
            if (needsDestination && !navAgent.SetDestination(receivedDestination)) return;
            requiredVelocity = Vector3.Zero;
        }
        else
        {
            if (navAgent.HasPath || navAgent.PathPending) navAgent.ResetPath();
            navAgent.Velocity = receivedVelocity;
            requiredVelocity = receivedVelocity;
        }
        pendingClientState = false;
        pendingInitialState = false;
    }

    /// <summary>Server to every observer: the NPC was teleported; clients jump and start the new epoch.</summary>
    [ClientRpc]
    public void RpcWarp(Vector3 position, uint epoch)
    {
        if (isServer || !Finite(position)) return;
        ForgetSnapshots();
        clientMovementEpoch = epoch;
        hasClientMovementEpoch = true;
        if (IsNpcShip) MovementTransform.Position = position;
        pendingClientState = false;
        pendingInitialState = false;
        if (AgentActive) agent!.Warp(position);
    }

    public override void OnStopClient()
    {
        base.OnStopClient();
        ForgetSnapshots();
        hasClientMovementEpoch = false;
        clientSnapshotMode = false;
        RestoreAgentFromRendering();
        pendingClientState = false;
        pendingInitialState = false;
        requiredVelocity = Vector3.Zero;
    }
}
