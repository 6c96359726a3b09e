using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

// The owning client: intents go out at most once per sync interval (faster ones collapse into the
// latest), numbered within the epoch; the server's warps and forced stops come back as calls.
public sealed partial class NetworkNavMeshAgentRubberbanding
{
    /// <summary>Owner: the sequence of the last intent sent in this epoch.</summary>
    [field: NotCloned] public uint nextSequence { get; internal set; }
    /// <summary>Owner: an intent waits to be sent.</summary>
    [field: NotCloned] public bool navigationPending { get; private set; }
    /// <summary>Owner: an intent was sent and not cancelled since.</summary>
    [field: NotCloned] public bool hasRequestedNavigation { get; private set; }

    [NotCloned] Vector3 requestedDestination;
    [NotCloned] float requestedStoppingDistance;
    [NotCloned] Vector3 lastRequestedDestination;
    [NotCloned] float lastRequestedStoppingDistance;
    [NotCloned] double lastIntentTime = double.NegativeInfinity;

    [NotCloned] double ownerHeadingArrival;
    [NotCloned] float ownerTurnTargetYaw;
    [NotCloned] uint ownerAcknowledgedSequence;
    [NotCloned] bool ownerHeadingReady;

    /// <summary>Owner: the local agent has the destination; the intent goes out now or with the next interval.</summary>
    public void NotifyNavigation(Vector3 destination, float stoppingDistance)
    {
        if (!IsOwner) return;
        if (hasRequestedNavigation && Vector3.DistanceSquared(destination, lastRequestedDestination) < 0.0025f
            && MathF.Abs(stoppingDistance - lastRequestedStoppingDistance) < 0.01f)
            return;
        requestedDestination = destination;
        requestedStoppingDistance = stoppingDistance;
        ownerHeadingReady = false;
        navigationPending = true;
        if (Now - lastIntentTime >= syncInterval) FlushNavigation();
    }

    /// <summary>Owner: sends the waiting intent now (a click does not wait for the interval).</summary>
    public void FlushNavigation()
    {
        if (!IsOwner || !navigationPending) return;
        navigationPending = false;
        hasRequestedNavigation = true;
        lastRequestedDestination = requestedDestination;
        lastRequestedStoppingDistance = requestedStoppingDistance;
        lastIntentTime = Now;
        nextSequence++;
        SendCommand(CmdNavigate, requestedDestination, requestedStoppingDistance, nextSequence, epoch);
    }

    /// <summary>Forgets the intent; the owner also asks the server to stop.</summary>
    public void NotifyStop()
    {
        ownerHeadingReady = false;
        navigationPending = false;
        hasRequestedNavigation = false;
        if (!IsOwner) return;
        nextSequence++;
        SendCommand(CmdStopNavigation, nextSequence, epoch);
    }

    /// <summary>
    /// Owner: the server's heading, once the server has seen the newest intent, nothing waits to be
    /// sent and the snapshot that carried it is fresh; the ship then turns as the server's does.
    /// </summary>
    public bool TryGetAuthoritativeHeading(out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (!IsOwner || !ownerHeadingReady || !CanUseOwnerHeading(nextSequence, ownerAcknowledgedSequence, navigationPending)) return false;
        if (Now - ownerHeadingArrival > OwnerHeadingFreshnessSeconds) return false;
        direction = MathUtil.DirectionOfYaw(ownerTurnTargetYaw);
        return true;
    }

    public static bool CanUseOwnerHeading(uint newestIntent, uint acknowledgedIntent, bool pending) => newestIntent == acknowledgedIntent && !pending;

    /// <summary>Server to every observer: the ship was teleported; it lands on the mesh point near the position.</summary>
    [ClientRpc]
    public void RpcWarp(Vector3 position, uint newEpoch)
    {
        if (isServer) return;
        ApplyEpoch(newEpoch);
        if (agent == null || !agent.IsActiveAndEnabled || !TrySnapToMesh(position, 1.0f, out var snapped)) return;
        agent.Warp(snapped);
    }

    /// <summary>Server to the owner: the server stopped the ship; the owner jumps to the server's position and forgets its intent.</summary>
    [TargetRpc]
    public void TargetResetMovement(Vector3 position, uint newEpoch)
    {
        if (isServer) return;
        ApplyEpoch(newEpoch);
        if (!AgentReady) return;
        agent!.ResetMovement();
        agent!.Warp(position);
    }
}
