using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

// The server: it checks every command, moves the authoritative agent, forces stops and warps with
// a new epoch and publishes the pose when something visible changed.
public sealed partial class NetworkNavMeshAgentRubberbanding
{
    public const float MaxStoppingDistance = 10000;
    /// <summary>How far from the mesh a commanded destination may lie.</summary>
    public const float DestinationMeshDistance = 0.25f;
    public const float CommandBurst = 4;
    public const float CommandTokensPerSecond = 60;

    /// <summary>Server: the newest sequence seen in this epoch (0 after every epoch change).</summary>
    [field: NotCloned] public uint lastServerSequence { get; internal set; }
    /// <summary>Server: commands the ship may still take at once.</summary>
    [field: NotCloned] public float commandTokens { get; internal set; } = CommandBurst;
    [NotCloned] double commandRefillTime;
    /// <summary>Made on the first command and reused for every one after.</summary>
    [NotCloned] NavMeshPath? serverPath;

    [NotCloned] double lastPublishTime = double.NegativeInfinity;
    [NotCloned] Vector3 lastPublishedPosition;
    [NotCloned] Vector3 lastPublishedVelocity;
    [NotCloned] float lastPublishedYaw;
    [NotCloned] float lastPublishedSpeed;
    [NotCloned] float lastPublishedTurnTargetYaw;
    [NotCloned] uint lastPublishedSequence;

    // ---- commands ----

    /// <summary>
    /// The epoch must be the current one and the sequence newer than the last seen; the sequence
    /// counts as seen before the rate check, so a command refused for want of tokens is still
    /// acknowledged by the next snapshot.
    /// </summary>
    bool AcceptCommand(uint sequence, uint commandEpoch)
    {
        if (commandEpoch != epoch) return false;
        if (!SerialNumbers.Newer(sequence, lastServerSequence)) return false;
        lastServerSequence = sequence;
        var now = Now;
        commandTokens = MathF.Min(commandTokens + (float)(now - commandRefillTime) * CommandTokensPerSecond, CommandBurst);
        commandRefillTime = now;
        if (commandTokens < 1) return false;
        commandTokens -= 1;
        return true;
    }

    /// <summary>Owner to server: sail to the destination. A refused command is dropped without a word; a bad intent stops the ship with a new epoch.</summary>
    [Command]
    public void CmdNavigate(Vector3 destination, float stoppingDistance, uint sequence, uint commandEpoch)
    {
        if (!AcceptCommand(sequence, commandEpoch)) return;
        serverPath ??= new NavMeshPath();
        if (!IsValidIntent(destination, stoppingDistance) || !agent!.SetPath(serverPath))
        {
            ResetMovement();
            return;
        }
        agent.StoppingDistance = stoppingDistance;
        SetDirtyBit(1);
    }

    /// <summary>Checked in this order, so the cheap refusals come before the path search.</summary>
    bool IsValidIntent(Vector3 destination, float stoppingDistance)
    {
        if (!AgentReady || player == null || !player.IsMovementAllowed()) return false;
        if (!Finite(destination)) return false;
        if (!float.IsFinite(stoppingDistance) || stoppingDistance < 0 || stoppingDistance > MaxStoppingDistance) return false;
        if (!TrySnapToMesh(destination, DestinationMeshDistance, out var meshPoint)) return false;
        return agent!.CalculatePath(meshPoint, serverPath!) && serverPath!.Status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>Owner to server: stop where you are; the epoch stays.</summary>
    [Command]
    public void CmdStopNavigation(uint sequence, uint commandEpoch)
    {
        if (!AcceptCommand(sequence, commandEpoch) || !AgentReady) return;
        agent!.ResetMovement();
        SetDirtyBit(1);
    }

    // ---- forced changes ----

    /// <summary>Server: stops the ship with a new epoch; the owner is sent the server position to jump to.</summary>
    public void ResetMovement()
    {
        if (!ServerOnly.Check(this, nameof(ResetMovement)) || !AgentReady) return;
        agent!.ResetMovement();
        StartEpoch();
        // A lingering ship has no owner to tell.
        if (connectionToClient != null) SendTarget(connectionToClient, TargetResetMovement, Transform.Position, epoch);
    }

    /// <summary>Server: teleports the ship with a new epoch, so every client jumps instead of gliding there.</summary>
    public void ServerWarp(Vector3 position)
    {
        if (!ServerOnly.Check(this, nameof(ServerWarp))) return;
        if (agent == null || !agent.IsActiveAndEnabled || !Finite(position) || !agent.Warp(position)) return;
        StartEpoch();
        // A ship warped before it is spawned (the character load) has no observers yet: its initial state carries the epoch.
        if (isServer) SendRpc(RpcWarp, position, epoch);
    }

    /// <summary>
    /// Server: a reconnecting client takes over the lingering ship. The ship stops and a new epoch
    /// begins with a full bucket, so the new client's first command (sequence 1) is taken.
    /// </summary>
    public void ServerPrepareSessionResume()
    {
        if (!ServerOnly.Check(this, nameof(ServerPrepareSessionResume))) return;
        if (AgentReady) agent!.ResetMovement();
        StartEpoch();
        commandTokens = CommandBurst;
        commandRefillTime = Now;
    }

    /// <summary>Server: the owner left without logging out; the ship stops where it is and waits, in the same epoch.</summary>
    public void ServerHoldForLinger()
    {
        if (!ServerOnly.Check(this, nameof(ServerHoldForLinger)) || !AgentReady) return;
        agent!.ResetMovement();
        SetDirtyBit(1);
    }

    void StartEpoch()
    {
        epoch++;
        lastServerSequence = 0;
        SetDirtyBit(1);
    }

    // ---- publishing ----

    void PublishIfChanged(double now)
    {
        if (!isServer || !AgentReady || now - lastPublishTime < syncInterval) return;
        lastPublishTime = now;
        var transform = Transform;
        var position = transform.Position;
        var velocity = agent!.Velocity;
        var yaw = transform.Yaw;
        var turnTarget = TurnTargetYaw();
        var changed = Vector3.DistanceSquared(position, lastPublishedPosition) >= 1e-10f
            || Vector3.DistanceSquared(velocity, lastPublishedVelocity) >= 1e-10f
            || MathF.Abs(MathUtil.DeltaAngle(yaw, lastPublishedYaw)) > 0.1f
            || agent.Speed != lastPublishedSpeed
            || MathF.Abs(MathUtil.DeltaAngle(turnTarget, lastPublishedTurnTargetYaw)) > 0.1f
            || lastServerSequence != lastPublishedSequence;
        if (!changed) return;
        SetDirtyBit(1);
        lastPublishedPosition = position;
        lastPublishedVelocity = velocity;
        lastPublishedYaw = yaw;
        lastPublishedSpeed = agent.Speed;
        lastPublishedTurnTargetYaw = turnTarget;
        lastPublishedSequence = lastServerSequence;
    }

    /// <summary>Server: the yaw the ship is turning towards: that of its next steering point while it follows a path, else its own.</summary>
    public float ServerTurnTargetYaw() => ServerOnly.Check(this, nameof(ServerTurnTargetYaw)) ? TurnTargetYaw() : Transform.Yaw;

    float TurnTargetYaw()
    {
        var yaw = Transform.Yaw;
        if (!AgentReady || player?.health == null || player.health.current <= 0) return yaw;
        if (player.state is Entity.StateDead or Entity.StateStunned) return yaw;
        if (agent!.IsStopped || agent.PathPending) return yaw;
        var position = Transform.Position;
        if (!PlayerNavMeshMovement.IsSailingOn(agent, position)) return yaw;
        var offset = agent.SteeringTarget - position;
        if (offset.X * offset.X + offset.Z * offset.Z <= PlayerNavMeshMovement.MinHeadingSquared) return yaw;
        return MathUtil.YawOf(offset);
    }
}
