/*
 * Moves the owned character by turning per-frame input into one state transition and one
 * controller move per physics step. Update latches the jump key and runs the camera; FixedUpdate
 * sends the owner to OwnerStep and other copies to ObservedStep. OwnerStep passes the current
 * state to its handler, which writes the shared velocity moveDir and returns the next state, and
 * only then moves the controller. The event properties therefore judge the ground contact and
 * velocity left by the previous move. Within a handler the order of the checks is the priority of
 * the transitions.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Physics;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.MovementSystems;

// The owner's movement state machine, run every physics step: the input (keys, both mouse
// buttons, or the autopilot), gravity, jumping, swimming at the water surface and riding.
public sealed partial class PlayerCharacterControllerMovement
{
    /// <summary>Squared input length above which the keys, not the autopilot, steer.</summary>
    public const float ManualInputSquared = 0.01f;
    public const KeyCode TurnLeftKey = KeyCode.Q;
    public const KeyCode TurnRightKey = KeyCode.E;
    public const KeyCode JumpKey = KeyCode.Space;

    protected override void Update()
    {
        if (!isLocalPlayer) return;
        // The scene's main camera may come after the ship.
        if (cam == null) TakeCamera();
        // The key-down is true for a single frame, which may contain no physics step, so it is
        // latched until OwnerStep consumes it. A missing player counts as allowed to move.
        if (!jumpKeyPressed && Input.GetKeyDown(JumpKey) && player?.IsMovementAllowed() != false) jumpKeyPressed = true;
        CameraInput();
    }

    protected override void FixedUpdate()
    {
        if (isOwned && isClient && controller is { Enabled: true }) OwnerStep();
        else if (isServer || isClient) ObservedStep();
        // Stored after the step, so that the next ObservedStep can compare against it and react
        // once to a changed state.
        lastState = state;
        lastPosition = Transform.Position;
    }

    void OwnerStep()
    {
        var dt = GameTime.FixedDeltaTime;
        // Disallowed movement zeroes the autopilot's steering too, because botInput is only
        // reached through InputDirection.
        var input = player?.IsMovementAllowed() != false ? InputDirection() : Vector2.Zero;
        // Built from the heading before the handler turns, so on foot a turn made in this step
        // redirects the motion from the next one.
        var desired = Transform.Forward * input.Y + Transform.Right * input.X;
        state = StepState(state, input, desired, dt);
        // Read before the move and only off the ground, so the step that starts grounded leaves
        // the last falling velocity in place.
        if (!controller!.IsGrounded) lastFall = controller.Velocity;
        controller.Move(moveDir * dt);
        velocity = controller.Velocity;
        // Cleared whether or not it was used, so a press in mid-air is not saved up for the
        // landing.
        jumpKeyPressed = false;
    }

    /// <summary>The keys when any is pressed (which takes the helm from the autopilot), else the autopilot's steering.</summary>
    public Vector2 InputDirection()
    {
        var keys = Vector2.Zero;
        if (!UIUtils.AnyInputActive)
            keys = new Vector2(Input.GetAxisRaw(InputState.HorizontalAxis), Input.GetAxisRaw(InputState.VerticalAxis));
        if (runWhileBothMouseButtonsPressed && Input.GetMouseButton(0) && Input.GetMouseButton(1) && !PointerOverUi()) keys.Y = 1;
        // Only longer input is shortened: (1, 1) becomes about (0.71, 0.71), so diagonals are no
        // faster, while a partial axis value keeps its strength.
        if (keys.LengthSquared() > 1) keys = Vector2.Normalize(keys);
        // The limit is squared, so input up to a length of 0.1 still leaves the steering to
        // botInput.
        if (keys.LengthSquared() <= ManualInputSquared) return botInput;
        GetComponent<IAutopilot>()?.StopFromManualInput();
        return keys;
    }

    static bool PointerOverUi() => Input.IsPointerOverUi(Input.MousePosition);

    MoveState StepState(MoveState current, Vector2 input, Vector3 desired, float dt) => current switch
    {
        MoveState.IDLE => UpdateIdle(input, desired, dt),
        MoveState.RUNNING => UpdateRunning(input, desired, dt),
        MoveState.AIRBORNE => UpdateAirborne(input, desired, dt),
        MoveState.SWIMMING => UpdateSwimming(input, desired, dt),
        MoveState.MOUNTED => UpdateMounted(input, dt),
        MoveState.MOUNTED_AIRBORNE => UpdateMountedAirborne(input, dt),
        MoveState.MOUNTED_SWIMMING => UpdateMountedSwimming(input, dt),
        MoveState.DEAD => UpdateDead(dt),
        _ => Unhandled(current),
    };

    /// <summary>
    /// Keeps the unknown state and stops all motion, gravity included; the error is logged again on
    /// each step spent in it.
    /// </summary>
    MoveState Unhandled(MoveState current)
    {
        Log.Error("[CharacterMovement] Unhandled Movement State: " + current);
        moveDir = Vector3.Zero;
        return current;
    }

    // ---- events ----

    bool Died => health is { current: 0 };
    /// <summary>
    /// Losing ground contact is not enough: the downward speed must also reach the minimum, so
    /// small bumps do not make the character airborne.
    /// </summary>
    bool Falling => !controller!.IsGrounded && controller.Velocity.Y <= -fallMinimumMagnitude;
    /// <summary>
    /// The exact opposite of Falling, which still permits a jump during a brief loss of contact.
    /// </summary>
    bool GroundedWithinTolerance => controller!.IsGrounded || controller.Velocity.Y > -fallMinimumMagnitude;
    bool JumpRequested => GroundedWithinTolerance && !controller!.IsSlidingDownSlope && jumpKeyPressed;
    bool Mounted => player?.ActiveMount != null;

    /// <summary>In water whose top lies more than the threshold of the capsule's height above any ground below.</summary>
    public bool UnderWater
    {
        get
        {
            // The ray goes down from the water's top; a hit within reach means the water is
            // shallow enough to stand in. With a height of 2 and a threshold of 0.9, ground 1.5
            // below the top gives false and ground 2.5 below gives true.
            if (waterCollider == null || controller == null) return false;
            var position = Transform.Position;
            var top = waterCollider.Bounds.Max.Y;
            var reach = controller.Height * underwaterThreshold;
            return !RaycastOthers(new Vector3(position.X, top, position.Z), -Vector3.UnitY, reach, canStandInWaterCheckLayers);
        }
    }

    bool RaycastOthers(Vector3 origin, Vector3 direction, float distance, int mask)
    {
        // All hits are examined because the character's own colliders, or those of its children,
        // may be struck before the ground.
        foreach (var hit in Physics.RaycastAll(origin, direction, distance, mask, QueryTriggerInteraction.Ignore))
            if (hit.Collider is { } other && other.SceneObject != SceneObject && !other.Transform.IsChildOf(Transform)) return true;
        return false;
    }

    // ---- motion ----

    void Turn(float dt)
    {
        if (player?.IsMovementAllowed() == false || UIUtils.AnyInputActive) return;
        // Both keys together cancel out to 0.
        var axis = (Input.GetKey(TurnRightKey) ? 1 : 0) - (Input.GetKey(TurnLeftKey) ? 1 : 0);
        if (axis != 0) TurnBy(axis * rotationSpeed * dt);
    }

    /// <summary>
    /// The yaw is multiplied on the left, so it turns about the world's up axis whatever the
    /// current tilt; normalising keeps rounding errors from building up over many small turns.
    /// </summary>
    void TurnBy(float degrees) =>
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180) * Transform.Rotation);

    /// <summary>
    /// X and Z are replaced outright, so there is no inertia; Y is left to ApplyGravity, which
    /// accumulates it.
    /// </summary>
    void Run(Vector3 desired, float dt)
    {
        moveDir.X = desired.X * runSpeed;
        moveDir.Z = desired.Z * runSpeed;
        ApplyGravity(dt);
    }

    void ApplyGravity(float dt)
    {
        // Without the reset, fall speed would remain after landing. It also means a jump speed
        // must be written after this call, as Jump is.
        if (controller!.IsGrounded) moveDir.Y = 0;
        else moveDir.Y += PhysicsScene.For(World!).Gravity.Y * gravityMultiplier * dt;
    }

    /// <summary>
    /// The result tells whether the height was changed; the swimming transitions wait for it and
    /// try again on a later step.
    /// </summary>
    bool Shrink() => controller!.TrySetHeight(defaultHeight * SmallCapsuleFactor);
    bool Grow() => controller!.TrySetHeight(defaultHeight);

    MoveState Die()
    {
        Shrink();
        return MoveState.DEAD;
    }

    // ---- the states ----

    MoveState UpdateIdle(Vector2 input, Vector3 desired, float dt)
    {
        Turn(dt);
        Run(desired, dt);
        if (Died) return Die();
        if (Falling) return MoveState.AIRBORNE;
        if (JumpRequested) return Jump(MoveState.AIRBORNE);
        if (Mounted) return MoveState.MOUNTED;
        if (UnderWater) return Shrink() ? MoveState.SWIMMING : MoveState.IDLE;
        return input != Vector2.Zero ? MoveState.RUNNING : MoveState.IDLE;
    }

    MoveState UpdateRunning(Vector2 input, Vector3 desired, float dt)
    {
        Turn(dt);
        Run(desired, dt);
        if (Died) return Die();
        if (Falling) return MoveState.AIRBORNE;
        if (JumpRequested) return Jump(MoveState.AIRBORNE);
        if (Mounted) return MoveState.MOUNTED;
        // Evaluated once, since each read casts a ray and both tests below must agree. If
        // shrinking is refused under water, the state stays RUNNING even without input.
        var underWater = UnderWater;
        if (underWater && Shrink()) return MoveState.SWIMMING;
        if (!underWater && moveDir.X == 0 && moveDir.Z == 0) return MoveState.IDLE;
        return MoveState.RUNNING;
    }

    MoveState Jump(MoveState next)
    {
        moveDir.Y = jumpSpeed;
        return next;
    }

    MoveState UpdateAirborne(Vector2 input, Vector3 desired, float dt)
    {
        // Without steering, X and Z keep their take-off values and only the vertical speed
        // changes.
        if (airborneSteering)
        {
            Turn(dt);
            Run(desired, dt);
        }
        else ApplyGravity(dt);
        if (Died) return Die();
        if (controller!.IsGrounded) return MoveState.IDLE;
        if (UnderWater && Shrink()) return MoveState.SWIMMING;
        return MoveState.AIRBORNE;
    }

    MoveState UpdateSwimming(Vector2 input, Vector3 desired, float dt)
    {
        if (Died) return Die();
        // Leaving the water needs room for the full height; until Grow succeeds the character goes
        // on swimming.
        if (!UnderWater && Grow()) return MoveState.IDLE;
        Turn(dt);
        Swim(desired, 0);
        return MoveState.SWIMMING;
    }

    void Swim(Vector3 horizontal, float seatOffset)
    {
        moveDir.X = horizontal.X * swimSpeed;
        moveDir.Z = horizontal.Z * swimSpeed;
        // The vertical speed is proportional to the distance from the floating height, so the
        // motion eases out there. Being 0.5 too low at a swim speed of 4 gives 2 upwards.
        // Assigning Y also discards any fall speed.
        moveDir.Y = waterCollider != null && controller != null
            ? (waterCollider.Bounds.Max.Y - controller.Bounds.Min.Y - swimSurfaceOffset + seatOffset) * swimSpeed
            : 0;
    }

    /// <summary>Ahead only (no strafing), turning with the sideways input, at the mount's speed or the run speed without one.</summary>
    void MountedSteering(Vector2 input, float dt)
    {
        if (player?.IsMovementAllowed() != false) TurnBy(input.X * mountedRotationSpeed * dt);
        // Taken after the turn, so unlike on foot the new heading counts in the same step.
        var direction = Transform.Forward * input.Y;
        var speed = MountSpeed;
        moveDir.X = direction.X * speed;
        moveDir.Z = direction.Z * speed;
        ApplyGravity(dt);
    }

    /// <summary>The active mount's speed, or the run speed without one.</summary>
    public float MountSpeed => player?.ActiveMount?.GetComponent<Entity>() is { } mount ? mount.speed : runSpeed;

    MoveState UpdateMounted(Vector2 input, float dt)
    {
        MountedSteering(input, dt);
        if (Died) return Die();
        if (Falling) return MoveState.MOUNTED_AIRBORNE;
        if (JumpRequested) return Jump(MoveState.MOUNTED_AIRBORNE);
        if (!Mounted) return MoveState.IDLE;
        if (UnderWater) return MoveState.MOUNTED_SWIMMING;
        return MoveState.MOUNTED;
    }

    /// <summary>
    /// Losing the mount is not checked here; landing returns MOUNTED, whose handler then changes to
    /// IDLE.
    /// </summary>
    MoveState UpdateMountedAirborne(Vector2 input, float dt)
    {
        MountedSteering(input, dt);
        if (Died) return Die();
        if (!controller!.IsGrounded) return UnderWater ? MoveState.MOUNTED_SWIMMING : MoveState.MOUNTED_AIRBORNE;
        return MoveState.MOUNTED;
    }

    MoveState UpdateMountedSwimming(Vector2 input, float dt)
    {
        // These early returns leave moveDir as it was, so the step of the transition still moves
        // with the previous velocity.
        if (Died) return Die();
        if (!UnderWater) return MoveState.MOUNTED;
        if (!Mounted) return MoveState.SWIMMING;
        if (player?.IsMovementAllowed() != false) TurnBy(input.X * mountedRotationSpeed * dt);
        Swim(Transform.Forward * input.Y, 0);
        return MoveState.MOUNTED_SWIMMING;
    }

    MoveState UpdateDead(float dt)
    {
        // A dead character stops sideways but still falls to the ground; health above 0 is the
        // only way out of this state.
        moveDir.X = moveDir.Z = 0;
        ApplyGravity(dt);
        if (health is { current: > 0 })
        {
            Grow();
            return MoveState.IDLE;
        }
        return MoveState.DEAD;
    }
}
