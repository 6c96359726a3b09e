using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Game.MovementSystems;

// The turning law: far off its heading a ship turns at a constant rate; within
// ShipTurnDegreesPerSecond / ShipTurnResponse (54 degrees) it closes the rest exponentially and
// snaps once nearly there. The law is exact in time, so one long step ends where many short ones
// do, and observers can predict a turn from two snapshots.
public sealed partial class PlayerNavMeshMovement
{
    public const float ShipTurnDegreesPerSecond = 972;
    public const float ShipTurnResponse = 18;
    const float ExponentialBand = ShipTurnDegreesPerSecond / ShipTurnResponse;
    const float SnapDegrees = 0.08f;

    /// <summary>The yaw after turning from current towards target for the time; not wrapped into [0, 360).</summary>
    public static float TurnShipYaw(float current, float target, float deltaTime)
    {
        if (deltaTime <= 0) return current;
        var gap = MathUtil.DeltaAngle(current, target);
        var distance = MathF.Abs(gap);
        var constantRateTime = MathF.Max((distance - ExponentialBand) / ShipTurnDegreesPerSecond, 0);
        var remaining = deltaTime <= constantRateTime
            ? distance - ShipTurnDegreesPerSecond * deltaTime
            : MathF.Min(distance, ExponentialBand) * MathF.Exp(-ShipTurnResponse * (deltaTime - constantRateTime));
        if (remaining <= SnapDegrees) return target;
        return current + (gap < 0 ? -(distance - remaining) : distance - remaining);
    }

    /// <summary>A pure yaw rotation turned from the current one towards the horizontal direction.</summary>
    public static Quaternion TurnShipHeading(Quaternion current, Vector3 direction, float deltaTime)
    {
        if (deltaTime <= 0 || direction.X * direction.X + direction.Z * direction.Z < MinHeadingSquared) return current;
        var yaw = TurnShipYaw(MathUtil.Yaw(current), MathUtil.YawOf(direction), deltaTime);
        return MathUtil.YawRotation(yaw);
    }
}
