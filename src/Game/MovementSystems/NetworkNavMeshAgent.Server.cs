using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

// The server: which motion is in use, when it is worth a record, the record itself and warps.
public sealed partial class NetworkNavMeshAgent
{
    /// <summary>Position checks of NPCs spawned together are spread over this many slots by network id.</summary>
    const int StaggerSlots = 32;
    const float SameVectorSquared = 1e-10f;
    const float ShipMovedSquared = 1e-6f;
    const float NpcMovedSquared = 0.0025f;
    const float ShipTurnDegrees = 0.1f;

    [NotCloned] Vector3 lastSerializedDestination, lastSerializedVelocity, lastSerializedPosition;
    [NotCloned] float lastSerializedSpeed, lastSerializedStoppingDistance;
    [NotCloned] float lastSnapshotYaw;
    [NotCloned] double nextPositionSync;
    [NotCloned] bool hadPath;

    /// <summary>Server: the movement epoch, one more with every warp.</summary>
    [field: NotCloned] public uint serverMovementEpoch { get; private set; }

    /// <summary>Server: the NPC moves by a server route rather than its agent.</summary>
    public bool UsesServerRoute => isServer && Movement is { serverRoute: not null };

    NpcNavMeshRoute? Route => UsesServerRoute ? movement!.serverRoute : null;

    public float CurrentSpeed => Route?.Speed ?? agent?.Speed ?? 0;
    public float CurrentStoppingDistance => Route?.StoppingDistance ?? agent?.StoppingDistance ?? 0;
    public Vector3 CurrentDestination => Route?.Destination ?? agent?.Destination ?? MovementTransform.Position;

    public Vector3 CurrentVelocity
    {
        get
        {
            if (UsesServerRoute) return movement!.GetVelocity();
            return AgentOnMesh ? agent!.Velocity : Vector3.Zero;
        }
    }

    public bool HasPath
    {
        get
        {
            if (Route is { } route) return route.HasPath;
            return AgentOnMesh && (agent!.HasPath || agent.PathPending);
        }
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        Server.ServerUpdateScheduler.Register(this);
        // The first checks of NPCs spawned together fall into different frames.
        var slot = (netId & (StaggerSlots - 1)) / (double)StaggerSlots;
        if (IsNpcShip)
        {
            syncInterval = MathF.Min(syncInterval, NpcSnapshotInterval);
            nextPositionSync = Now + (1 + slot) * NpcSnapshotInterval;
        }
        else nextPositionSync = Now + 0.5 + slot;
    }

    public override void OnStopServer()
    {
        Server.ServerUpdateScheduler.Unregister(this);
        base.OnStopServer();
    }

    /// <summary>Server: one check of the NPC's movement; nothing while nobody observes it.</summary>
    public void ServerScheduledUpdate()
    {
        if (syncMode == SyncMode.Observers && netIdentity is not { HasObservers: true }) return;
        if (IsWorthSending(Now)) SetDirtyBit(1);
    }

    bool IsWorthSending(double now)
    {
        using var timing = ServerPerformanceTelemetry.MeasureSampled(ServerPerformanceTelemetry.Phase.MovementDirtyCheck);
        var changed = PathStateChanged();
        bool dirty;
        if (now >= nextPositionSync)
        {
            var ship = IsNpcShip;
            nextPositionSync = now + (ship ? NpcSnapshotInterval : PositionSyncInterval);
            var transform = MovementTransform;
            var moved = Vector3.DistanceSquared(transform.Position, lastSerializedPosition) > (ship ? ShipMovedSquared : NpcMovedSquared) || changed;
            dirty = moved || (ship && MathF.Abs(MathUtil.DeltaAngle(lastSnapshotYaw, transform.Yaw)) > ShipTurnDegrees);
        }
        else dirty = changed;
        return dirty || CurrentSpeed != lastSerializedSpeed;
    }

    // A new destination or stopping distance while on a path; a new velocity without one, or the path just ended.
    bool PathStateChanged()
    {
        if (HasPath)
        {
            var changed = Vector3.DistanceSquared(CurrentDestination, lastSerializedDestination) >= SameVectorSquared
                || CurrentStoppingDistance != lastSerializedStoppingDistance;
            hadPath = true;
            return changed;
        }
        var ended = hadPath;
        hadPath = false;
        return ended || Vector3.DistanceSquared(CurrentVelocity, lastSerializedVelocity) >= SameVectorSquared;
    }

    /// <summary>
    /// The record, the same for a new observer's initial state and for every update: position
    /// (3 x float32), speed (float32), has-path (bool), then either destination (3 x float32) and
    /// stopping distance (float32) or velocity (3 x float32), the server's clock (float64), yaw
    /// (float32), velocity (3 x float32) and the movement epoch (uint32), little-endian: 61 bytes
    /// with a path, 57 without.
    /// </summary>
    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        var transform = MovementTransform;
        var position = transform.Position;
        var speed = CurrentSpeed;
        var hasPath = HasPath;
        var velocity = CurrentVelocity;
        var yaw = transform.Yaw;
        writer.WriteVector3(position);
        writer.WriteFloat(speed);
        writer.WriteBool(hasPath);
        if (hasPath)
        {
            writer.WriteVector3(CurrentDestination);
            writer.WriteFloat(CurrentStoppingDistance);
        }
        else writer.WriteVector3(velocity);
        writer.WriteDouble(Now);
        writer.WriteFloat(yaw);
        writer.WriteVector3(velocity);
        writer.WriteUInt(serverMovementEpoch);
        if (initialState) return;
        lastSerializedPosition = position;
        lastSerializedSpeed = speed;
        if (hasPath)
        {
            lastSerializedDestination = CurrentDestination;
            lastSerializedStoppingDistance = CurrentStoppingDistance;
        }
        else lastSerializedVelocity = velocity;
        lastSnapshotYaw = yaw;
    }

    /// <summary>
    /// Server: the NPC was teleported (its mover already moved it): a new epoch, a record, and
    /// <see cref="RpcWarp"/> to every observer.
    /// </summary>
    public void ServerWarp(Vector3 position)
    {
        if (!isServer)
        {
            Log.Warning($"[NetworkNavMeshAgent] ServerWarp on \"{Name}\" called without an active server; ignored.");
            return;
        }
        serverMovementEpoch++;
        SetDirtyBit(1);
        SendRpc(RpcWarp, position, serverMovementEpoch);
    }
}
