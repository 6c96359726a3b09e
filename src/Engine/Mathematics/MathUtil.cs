using System.Numerics;

namespace Zav.Engine.Mathematics;

/// <summary>
/// Math in the game's conventions: yaw is the rotation about +y in degrees, 0 along +z and 90
/// along +x; angle differences are wrapped into (-180, 180].
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation that turns +z to the given yaw.</summary>
    public static Quaternion YawRotation(float yawDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Deg2Rad);

    /// <summary>Yaw in [0, 360) of the direction that the rotation gives to +z.</summary>
    public static float Yaw(Quaternion rotation) => YawOf(Vector3.Transform(Vector3.UnitZ, rotation));

    /// <summary>Yaw in [0, 360) of a direction (its x and z).</summary>
    public static float YawOf(Vector3 direction)
    {
        if (direction.X == 0 && direction.Z == 0) return 0;
        var yaw = MathF.Atan2(direction.X, direction.Z) * Rad2Deg;
        return Repeat(yaw, 360f);
    }

    /// <summary>The unit direction on the sea plane for a yaw.</summary>
    public static Vector3 DirectionOfYaw(float yawDegrees)
    {
        var r = yawDegrees * Deg2Rad;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>Euler angles (pitch about x, yaw about y, roll about z) in degrees to a rotation, applied roll, pitch, yaw.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    /// <summary>A rotation whose forward (+z) is the direction and whose up is as close to the given up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? upward = null)
    {
        var up = upward ?? Vector3.UnitY;
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right axis will do.
            r = Vector3.Cross(Vector3.UnitX, f);
            if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns: right, up, forward (row-vector matrices store them as rows).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Spherical interpolation, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>The angle in degrees between two rotations (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>The angle in degrees between two vectors (0..180).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0;
        var dot = System.Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The shortest difference from a to b in degrees, wrapped into (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        var d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Moves an angle towards a target by at most maxDelta degrees.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return current + System.Math.Sign(delta) * maxDelta;
    }

    public static float Repeat(float t, float length) => System.Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length) % length;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where v lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Hermite smoothing of t between from and to.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance == 0 ? target : current + delta / distance * maxDistance;
    }

    /// <summary>The distance on the sea plane (x and z only).</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
