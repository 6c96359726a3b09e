using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Game.MovementSystems;

// An observing client renders the ship from a small buffer of server poses, a little behind the
// newest, interpolating position and yaw; it never extrapolates.
public sealed partial class NetworkNavMeshAgentRubberbanding
{
    public const int MaxSnapshots = 16;

    /// <summary>Observer: the pose buffer, oldest first.</summary>
    [NotCloned] readonly List<Snapshot> snapshots = new(MaxSnapshots);
    [NotCloned] double newestArrival;
    /// <summary>Observer: the render clock, in server time; it never runs backwards.</summary>
    [NotCloned] double renderTime;
    [NotCloned] Vector3 newestObserverVelocity;
    [NotCloned] bool observerConfigured;

    /// <summary>Observer: the velocity of the rendered pose (zero once no snapshot arrived for <see cref="MaxSnapshotGapSeconds"/>).</summary>
    [field: NotCloned] public Vector3 ObserverVelocity { get; private set; }

    internal IReadOnlyList<Snapshot> BufferedSnapshots => snapshots;

    internal void BufferObserverSnapshot(Snapshot snapshot, double arrival)
    {
        if (snapshots.Count > 0)
        {
            var newest = snapshots[^1];
            if (snapshot.time <= newest.time) return;
            var gap = snapshot.time - newest.time;
            newestObserverVelocity = gap <= MaxSnapshotGapSeconds ? (snapshot.position - newest.position) / (float)gap : Vector3.Zero;
            if (gap > MaxSnapshotGapSeconds)
            {
                // After a silence the ship glides from where it is shown instead of jumping.
                snapshots.Clear();
                var shownYaw = Transform.Yaw;
                renderTime = snapshot.time - ObserverBufferSeconds;
                snapshots.Add(new Snapshot(renderTime, Transform.Position, shownYaw, shownYaw));
            }
        }
        if (snapshots.Count == MaxSnapshots) snapshots.RemoveAt(0);
        snapshots.Add(snapshot);
        newestArrival = arrival;
    }

    internal void UpdateObserver(double now)
    {
        if (!IsObserver || !AgentReady || snapshots.Count == 0) return;
        if (!observerConfigured)
        {
            agent!.ResetPath();
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
            observerConfigured = true;
        }
        TryGetObserverPose(now, out var position, out var yaw, out var velocity);
        ObserverVelocity = velocity;
        Transform.SetPositionAndRotation(position, MathUtil.YawRotation(yaw));
        agent!.NextPosition = position;
    }

    internal bool TryGetObserverPose(double now, out Vector3 position, out float yaw, out Vector3 velocity)
    {
        position = Transform.Position;
        yaw = Transform.Yaw;
        velocity = Vector3.Zero;
        if (snapshots.Count == 0) return false;
        renderTime = Math.Max(renderTime, snapshots[^1].time + (now - newestArrival) - ObserverBufferSeconds);
        while (snapshots.Count >= 2 && snapshots[1].time <= renderTime) snapshots.RemoveAt(0);
        var a = snapshots[0];
        var b = snapshots.Count > 1 ? snapshots[1] : a;
        var interpolating = a.time < b.time;
        var t = interpolating ? (float)Math.Clamp((renderTime - a.time) / (b.time - a.time), 0, 1) : 1f;
        position = a.position + (b.position - a.position) * t;
        yaw = InterpolateServerYaw(a.yaw, b.yaw, a.turnTargetYaw, b.turnTargetYaw, (float)(renderTime - a.time), (float)(b.time - a.time));
        if (now - newestArrival <= MaxSnapshotGapSeconds)
            velocity = interpolating ? (b.position - a.position) / (float)(b.time - a.time) : newestObserverVelocity;
        return true;
    }

    /// <summary>
    /// The yaw between two snapshots. While the turn target held, the ship turns as the server's
    /// turning law predicts (never past the later yaw); when the target changed, linearly.
    /// </summary>
    public static float InterpolateServerYaw(float fromYaw, float toYaw, float fromTarget, float toTarget, float elapsed, float duration)
    {
        if (duration <= 0) return toYaw;
        var t = Math.Clamp(elapsed / duration, 0, 1);
        if (MathF.Abs(MathUtil.DeltaAngle(fromTarget, toTarget)) > 1) return fromYaw + MathUtil.DeltaAngle(fromYaw, toYaw) * t;
        if (t >= 1) return toYaw;
        var predicted = PlayerNavMeshMovement.TurnShipYaw(fromYaw, fromTarget, Math.Clamp(elapsed, 0, duration));
        var step = MathF.Abs(MathUtil.DeltaAngle(fromYaw, predicted));
        var delta = MathUtil.DeltaAngle(fromYaw, toYaw);
        return MathF.Abs(delta) < step ? toYaw : fromYaw + MathF.CopySign(step, delta);
    }
}
