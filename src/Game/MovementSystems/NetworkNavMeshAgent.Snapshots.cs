using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Game.MovementSystems;

// A client renders an NPC ship from a buffer of timed snapshots, a little behind the newest, on a
// render clock that speeds up or slows down by at most 10 % to keep that distance. It never
// extrapolates; a silence restarts the buffer from the pose shown.
public sealed partial class NetworkNavMeshAgent
{
    const double MinimumRenderRate = 0.9;
    const double MaximumRenderRate = 1.1;
    /// <summary>A gap longer than this (0.3 s, three snapshot intervals) restarts the buffer.</summary>
    static readonly double MaximumSnapshotGap = Math.Max(0.3, 3 * NpcSnapshotInterval);

    // Made with the first snapshot: a server's NPC ships never take one, so they keep no buffer.
    [NotCloned] List<NpcSnapshot>? clientSnapshots;
    [NotCloned] bool clientSnapshotMode;
    [NotCloned] uint clientMovementEpoch;
    [NotCloned] bool hasClientMovementEpoch;
    [NotCloned] double snapshotRenderTime;
    [NotCloned] double newestSnapshotArrival;
    [NotCloned] bool clientAgentConfigured;
    [NotCloned] bool originalUpdatePosition, originalUpdateRotation, originalIsStopped;

    /// <summary>Client: the velocity of the rendered pose (what the mover reports in snapshot mode).</summary>
    [field: NotCloned] public Vector3 ClientSnapshotVelocity { get; private set; }

    /// <summary>Client: snapshot rendering is in use (an NPC ship once its first snapshot came).</summary>
    public bool UsesClientSnapshots => clientSnapshotMode && !isServer;

    /// <summary>Client: the render clock, in server time.</summary>
    public double SnapshotRenderTime => snapshotRenderTime;

    /// <summary>Client: when the newest snapshot arrived, on this process's unscaled clock.</summary>
    internal double NewestSnapshotArrival => newestSnapshotArrival;

    /// <summary>Client: the buffered snapshots, oldest first.</summary>
    public IReadOnlyList<NpcSnapshot> BufferedSnapshots => clientSnapshots ?? (IReadOnlyList<NpcSnapshot>)[];

    /// <summary>Client: the epoch last seen, if any.</summary>
    public uint? ClientMovementEpoch => hasClientMovementEpoch ? clientMovementEpoch : null;

    /// <summary>Takes an NPC ship's snapshot into the buffer, or drops it (an older epoch, or not newer than the newest).</summary>
    internal void ReceiveSnapshot(double time, Vector3 position, float yaw, Vector3 velocity, uint epoch, bool initialState, double now)
    {
        if (!initialState && hasClientMovementEpoch && epoch != clientMovementEpoch && !SerialNumbers.Newer(epoch, clientMovementEpoch)) return;
        var snapshots = clientSnapshots ??= new(MaxSnapshots);
        var restart = initialState || !hasClientMovementEpoch || SerialNumbers.Newer(epoch, clientMovementEpoch) || snapshots.Count == 0;
        if (restart)
        {
            snapshots.Clear();
            snapshotRenderTime = time - NpcSnapshotBuffer;
            MovementTransform.SetPositionAndRotation(position, MathUtil.YawRotation(yaw));
        }
        clientMovementEpoch = epoch;
        hasClientMovementEpoch = true;
        clientSnapshotMode = true;
        pendingClientState = false;
        pendingInitialState = false;
        requiredVelocity = Vector3.Zero;
        if (snapshots.Count > 0 && time <= snapshots[^1].time) return;
        if (!restart && time - snapshots[^1].time > MaximumSnapshotGap) RestartFromShownPose(snapshots, time);
        if (snapshots.Count == MaxSnapshots) snapshots.RemoveAt(0);
        snapshots.Add(new NpcSnapshot(time, position, velocity, yaw));
        newestSnapshotArrival = now;
        ConfigureAgentForRendering();
    }

    // After a silence the ship glides on from where it is shown instead of jumping.
    void RestartFromShownPose(List<NpcSnapshot> snapshots, double time)
    {
        snapshots.Clear();
        snapshotRenderTime = time - NpcSnapshotBuffer;
        var transform = MovementTransform;
        snapshots.Add(new NpcSnapshot(snapshotRenderTime, transform.Position, Vector3.Zero, transform.Yaw));
    }

    internal void RenderSnapshots(double now, double deltaTime)
    {
        if (clientSnapshots is not { Count: > 0 } snapshots) return;
        ConfigureAgentForRendering();
        var newest = snapshots[^1];
        var lead = newest.time + (now - newestSnapshotArrival) - NpcSnapshotBuffer - snapshotRenderTime;
        var rate = Math.Clamp(1 + 2 * lead, MinimumRenderRate, MaximumRenderRate);
        snapshotRenderTime += deltaTime * rate;
        while (snapshots.Count >= 2 && snapshots[1].time <= snapshotRenderTime) snapshots.RemoveAt(0);

        var a = snapshots[0];
        var b = snapshots.Count > 1 ? snapshots[1] : a;
        var interpolating = a.time < b.time;
        var t = interpolating ? (float)Math.Clamp((snapshotRenderTime - a.time) / (b.time - a.time), 0, 1) : 1f;
        var position = a.position + (b.position - a.position) * t;
        var yaw = a.yaw + t * SignedYawDifference(a.yaw, b.yaw);
        ClientSnapshotVelocity = interpolating ? a.velocity + (b.velocity - a.velocity) * t : Vector3.Zero;
        MovementTransform.SetPositionAndRotation(position, MathUtil.YawRotation(yaw));
        if (AgentOnMesh) agent!.NextPosition = position;
    }

    /// <summary>From one yaw to another the short way round, in (-180, 180].</summary>
    public static float SignedYawDifference(float from, float to)
    {
        var x = to - from;
        var r = Math.Clamp(x - MathF.Floor(x / 360) * 360, 0, 360);
        return r > 180 ? r - 360 : r;
    }

    void ForgetSnapshots()
    {
        clientSnapshots?.Clear();
        snapshotRenderTime = 0;
        newestSnapshotArrival = 0;
        ClientSnapshotVelocity = Vector3.Zero;
    }

    /// <summary>The rendering drives the transform: the agent keeps its settings aside and neither moves nor turns the ship.</summary>
    void ConfigureAgentForRendering()
    {
        if (clientAgentConfigured || agent == null) return;
        clientAgentConfigured = true;
        originalUpdatePosition = agent.UpdatePosition;
        originalUpdateRotation = agent.UpdateRotation;
        if (AgentOnMesh)
        {
            originalIsStopped = agent.IsStopped;
            agent.ResetPath();
            agent.IsStopped = true;
        }
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
    }

    void RestoreAgentFromRendering()
    {
        if (!clientAgentConfigured || agent == null) return;
        clientAgentConfigured = false;
        agent.UpdatePosition = originalUpdatePosition;
        agent.UpdateRotation = originalUpdateRotation;
        if (AgentOnMesh) agent.IsStopped = originalIsStopped;
    }
}
