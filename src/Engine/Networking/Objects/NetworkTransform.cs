using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// Synchronises its object's position and rotation. The writing side (the server, or the owning
/// client with <see cref="SyncDirection.ClientToServer"/>) sends a pose when it moved beyond the
/// sensitivities, at most once per <see cref="NetworkBehaviour.syncInterval"/>; the server applies an
/// owner's pose at once, and the other sides render the poses <see cref="bufferSeconds"/> behind the
/// newest, interpolated, never extrapolated. <see cref="ServerTeleport"/> makes every side jump, and
/// <see cref="acceptOwnerPose"/> lets the server refuse an owner's pose before anyone sees it.
/// Wire form: position vec3, rotation quat, the writer's clock float64.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    readonly record struct Pose(double Time, Vector3 Position, Quaternion Rotation);

    const int MaxPoses = 16;
    const double MaxGapSeconds = 1;

    public float positionSensitivity = 0.01f;
    /// <summary>Degrees.</summary>
    public float rotationSensitivity = 0.1f;
    public double bufferSeconds = 0.1;

    /// <summary>
    /// Server: asked with each pose its owning client sends, before it is applied; a refused pose
    /// is neither applied nor passed on to the observers. None accepts every pose.
    /// </summary>
    [NotCloned] public Func<Vector3, Quaternion, bool>? acceptOwnerPose;

    [NotCloned] readonly List<Pose> poses = new();
    [NotCloned] bool lastOwnerPoseRefused;
    [NotCloned] Vector3 lastSentPosition;
    [NotCloned] Quaternion lastSentRotation = Quaternion.Identity;
    [NotCloned] double newestArrival;
    [NotCloned] double renderTime;

    public NetworkTransform() => syncInterval = 0.05f;

    protected internal override void LateUpdate()
    {
        if (netId == 0) return;
        if (HasSyncAuthority) { MarkIfMoved(); return; }
        if (isClient && !isServer) Render();
    }

    void MarkIfMoved()
    {
        var t = Transform;
        var moved = Vector3.DistanceSquared(t.Position, lastSentPosition) > positionSensitivity * positionSensitivity;
        var turned = AngleDegrees(t.Rotation, lastSentRotation) > rotationSensitivity;
        if (!moved && !turned) return;
        lastSentPosition = t.Position;
        lastSentRotation = t.Rotation;
        SetDirtyBit(1);
    }

    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        var t = Transform;
        writer.WriteVector3(t.Position);
        writer.WriteQuaternion(t.Rotation);
        writer.WriteDouble(NetworkTime.LocalTimeOf(World!));
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        var time = reader.ReadDouble();
        if (!IsFinite(position) || !IsFinite(rotation) || !double.IsFinite(time)) throw new NetReadException("pose is not finite");
        rotation = Quaternion.Normalize(rotation);
        if (isServer && !initialState)
        {
            lastOwnerPoseRefused = acceptOwnerPose != null && !acceptOwnerPose(position, rotation);
            if (!lastOwnerPoseRefused) Snap(position, rotation);
            return;
        }
        if (initialState) { Snap(position, rotation); return; }
        Buffer(new Pose(time, position, rotation));
    }

    internal override bool PassesOnClientState => !lastOwnerPoseRefused;

    /// <summary>Server: moves the object and makes every client jump there (no interpolation across).</summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation)
    {
        if (!isServer) { Log.Warning($"[NetworkTransform] ServerTeleport on \"{Name}\" refused: the server is not active here"); return; }
        Snap(position, rotation);
        lastSentPosition = position;
        lastSentRotation = rotation;
        SendRpc(RpcTeleport, position, rotation);
    }

    [ClientRpc]
    void RpcTeleport(Vector3 position, Quaternion rotation)
    {
        if (isServer) return;
        Snap(position, rotation);
    }

    void Snap(Vector3 position, Quaternion rotation)
    {
        poses.Clear();
        Transform.SetPositionAndRotation(position, rotation);
    }

    void Buffer(Pose pose)
    {
        var now = NetworkTime.LocalTimeOf(World!);
        if (poses.Count > 0)
        {
            var newest = poses[^1];
            if (pose.Time <= newest.Time) return;
            if (pose.Time - newest.Time > MaxGapSeconds)
            {
                // After a long silence glide from where the object is shown instead of replaying old motion.
                poses.Clear();
                poses.Add(new Pose(pose.Time - bufferSeconds, Transform.Position, Transform.Rotation));
                renderTime = pose.Time - bufferSeconds;
            }
        }
        else renderTime = pose.Time - bufferSeconds;
        if (poses.Count == MaxPoses) poses.RemoveAt(0);
        poses.Add(pose);
        newestArrival = now;
    }

    void Render()
    {
        if (poses.Count == 0) return;
        var now = NetworkTime.LocalTimeOf(World!);
        renderTime = System.Math.Max(renderTime, poses[^1].Time + (now - newestArrival) - bufferSeconds);
        while (poses.Count >= 2 && poses[1].Time <= renderTime) poses.RemoveAt(0);
        var a = poses[0];
        var b = poses.Count > 1 ? poses[1] : a;
        var k = a.Time < b.Time ? (float)System.Math.Clamp((renderTime - a.Time) / (b.Time - a.Time), 0, 1) : 1f;
        Transform.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k));
    }

    static float AngleDegrees(Quaternion a, Quaternion b)
    {
        var dot = System.Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;
}
