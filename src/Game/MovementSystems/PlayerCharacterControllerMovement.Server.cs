using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

// What the server and the observers make of the owner's moves: the capsule's height follows the
// state, velocities come from the observed positions, and the server applies fall damage and
// refuses steps faster than the state allows and poses that climb above the sea, teleporting the
// owner back.
public sealed partial class PlayerCharacterControllerMovement
{
    /// <summary>The span over which an observed step is measured, so that late or bunched poses even out.</summary>
    public const double SpeedCheckWindowSeconds = 0.5;
    /// <summary>Room for jitter: an observed step may be this much faster than allowed, plus <see cref="SpeedCheckSlack"/>.</summary>
    public const float SpeedCheckFactor = 1.25f;
    public const float SpeedCheckSlack = 0.5f;
    /// <summary>Without a new pose for this long the character counts as standing still.</summary>
    const double StillAfterSeconds = 0.25;

    /// <summary>The height of the sea plane the ships sail on.</summary>
    public const float SeaLevel = 0;
    /// <summary>How far below the sea plane a pose may lie (the sea floor is 2 thick) before it is refused.</summary>
    public const float MaxDepthBelowSea = 5;
    /// <summary>How far above the highest surface beneath it the ground probe starts.</summary>
    const float SurfaceProbeLift = 1;
    const float SurfaceProbeDepth = 10_000;

    readonly record struct Observed(double Time, Vector3 Position);

    [NotCloned] readonly Queue<Observed> observed = new();
    [NotCloned] Vector3 lastObservedPosition;
    [NotCloned] double lastObservedAt;

    void ObservedStep()
    {
        if (state != lastState && controller != null)
            controller.TrySetHeight(state is MoveState.SWIMMING or MoveState.DEAD ? defaultHeight * SmallCapsuleFactor : defaultHeight);
        var now = GameTime.Time;
        var position = Transform.Position;
        if (position != lastObservedPosition)
        {
            if (isServer && !StepAllowed(position, now)) return;
            velocity = (position - lastObservedPosition) / (float)Math.Max(now - lastObservedAt, GameTime.FixedDeltaTime);
            (lastObservedPosition, lastObservedAt) = (position, now);
        }
        else if (now - lastObservedAt > StillAfterSeconds) velocity = Vector3.Zero;
        if (state is MoveState.AIRBORNE) lastFall = velocity;
        if (isServer && lastState == MoveState.AIRBORNE && state != MoveState.AIRBORNE) ApplyFallDamage();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        if (networkTransform != null) networkTransform.acceptOwnerPose = AcceptOwnerPose;
    }

    /// <summary>
    /// Server, before a pose of the owner is applied or passed on: a ship stays on the sea plane.
    /// It may rise no higher than a jump carries it above the sea or the surface beneath it (falling
    /// from where the server put it is fine), nor sink below the sea floor. A refused pose is never
    /// seen by the observers nor stored; the owner goes back to the last pose the server holds.
    /// </summary>
    bool AcceptOwnerPose(Vector3 position, Quaternion rotation)
    {
        var highest = MathF.Max(Transform.Position.Y, SurfaceBeneath(position) + MaxRise);
        if (position.Y <= highest && position.Y >= SeaLevel - MaxDepthBelowSea) return true;
        Refuse("height", string.Format(CultureInfo.InvariantCulture,
            "[CharacterMovement] {0}: a pose at height {1:F1} is off the sea (allowed {2:F1} to {3:F1}); sent back", Name, position.Y, SeaLevel - MaxDepthBelowSea, highest));
        networkTransform!.ServerTeleport(Transform.Position, Transform.Rotation);
        ResetObservedSteps();
        return false;
    }

    /// <summary>The top of a jump at the jump speed under the ship's gravity, with the speed check's room for jitter.</summary>
    public float MaxRise
    {
        get
        {
            var gravity = MathF.Max(MathF.Abs(PhysicsScene.For(World!).Gravity.Y) * gravityMultiplier, 0.01f);
            return jumpSpeed * jumpSpeed / (2 * gravity) * SpeedCheckFactor + SpeedCheckSlack;
        }
    }

    /// <summary>The sea level, or the highest ground or water top beneath the point when that is higher.</summary>
    float SurfaceBeneath(Vector3 point)
    {
        var surface = SeaLevel;
        var origin = point + new Vector3(0, SurfaceProbeLift, 0);
        foreach (var hit in Physics.RaycastAll(origin, -Vector3.UnitY, SurfaceProbeDepth, ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction.Collide))
        {
            if (hit.Collider is not { } other || other.SceneObject == SceneObject || other.Transform.IsChildOf(Transform)) continue;
            if (!other.IsTrigger) surface = MathF.Max(surface, hit.Point.Y);
            else if (other.SceneObject.Tag == "Water") surface = MathF.Max(surface, other.Bounds.Max.Y);
        }
        return surface;
    }

    /// <summary>
    /// Server: the horizontal distance from the oldest pose of the window must fit the state's
    /// speed (airborne: the run or mount speed, as only falling is unbounded) with some room for
    /// jitter; otherwise the owner goes back to where the window began, so that nothing a forged
    /// run gained inside it is kept.
    /// </summary>
    bool StepAllowed(Vector3 position, double now)
    {
        while (observed.Count > 1 && now - observed.Peek().Time > SpeedCheckWindowSeconds) observed.Dequeue();
        var from = observed.Count > 0 ? observed.Peek() : new Observed(now, lastObservedPosition);
        var span = (float)Math.Max(now - from.Time, SpeedCheckWindowSeconds);
        var allowed = HorizontalSpeedLimit(state) * span * SpeedCheckFactor + SpeedCheckSlack;
        var moved = new Vector2(position.X - from.Position.X, position.Z - from.Position.Z).Length();
        if (moved <= allowed)
        {
            observed.Enqueue(new Observed(now, position));
            return true;
        }
        Refuse("speed", string.Format(CultureInfo.InvariantCulture,
            "[CharacterMovement] {0}: a step of {1:F1} in {2:F2} s as {3} is faster than allowed ({4:F1}); sent back", Name, moved, span, state, allowed));
        Transform.Position = from.Position;
        networkTransform?.ServerTeleport(from.Position, Transform.Rotation);
        ResetObservedSteps();
        return false;
    }

    float HorizontalSpeedLimit(MoveState moveState) => moveState switch
    {
        MoveState.AIRBORNE => runSpeed,
        MoveState.MOUNTED_AIRBORNE or MoveState.MOUNTED => MathF.Max(runSpeed, MountSpeed),
        _ => GetMaximumSpeedForState(moveState),
    };

    void ResetObservedSteps()
    {
        observed.Clear();
        lastObservedPosition = Transform.Position;
        lastObservedAt = World != null ? GameTime.Time : 0;
        observed.Enqueue(new Observed(lastObservedAt, lastObservedPosition));
    }

    /// <summary>Server: the landing of the last fall hurts from 13 a second downwards, 2 per unit, rounded half to even.</summary>
    void ApplyFallDamage()
    {
        var damage = FallDamage(MathF.Abs(lastFall.Y));
        if (damage <= 0 || health == null) return;
        health.current -= damage;
        combat?.ServerReportEnvironmentDamage(damage);
    }

    /// <summary>The damage of a landing at the downward speed: none below the minimum.</summary>
    public int FallDamage(float landingSpeed) =>
        landingSpeed < fallDamageMinimumMagnitude ? 0 : (int)MathF.Round(landingSpeed * fallDamageMultiplier, MidpointRounding.ToEven);
}
