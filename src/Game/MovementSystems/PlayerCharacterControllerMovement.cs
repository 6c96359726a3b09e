using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The directly steered mover: keys, mouse or the assistant captain drive a capsule character
/// controller on the owning client, through a movement state machine with gravity, jumps,
/// swimming and riding. The owner writes the state and the position (through the object's
/// <see cref="NetworkTransform"/>); the server checks each observed step against the state's
/// speed, derives velocities from what it observes and applies fall damage.
/// Wire form: a full state writes the state byte then the look direction; a delta writes the
/// dirty mask (0x1 state, 0x2 look direction) as a variable-length number, then the set ones.
/// </summary>
public sealed partial class PlayerCharacterControllerMovement : Movement, ITriggerListener
{
    public const ulong StateBit = 0x1;
    public const ulong LookBit = 0x2;
    public const float SmallCapsuleFactor = 0.25f;

    public float rotationSpeed = 190;
    public float runSpeed = 8;
    public float swimSpeed = 4;
    public float swimSurfaceOffset = 0.25f;
    public int canStandInWaterCheckLayers = ~(1 << Layers.IgnoreRaycast);
    public float underwaterThreshold = 0.7f;
    public float jumpSpeed = 7;
    public bool airborneSteering = true;
    public float fallMinimumMagnitude = 6;
    public float fallDamageMinimumMagnitude = 13;
    public float fallDamageMultiplier = 2;
    public float mountedRotationSpeed = 100;
    public float gravityMultiplier = 2;
    public bool runWhileBothMouseButtonsPressed = true;

    public NetworkTransform? networkTransform;
    public Player? player;
    public Health? health;
    public CharacterController? controller;
    public Combat? combat;

    MoveState stateValue;
    Vector3 syncedLookDirectionFarValue = Vector3.UnitZ;
    [NotCloned] float defaultHeight;
    [NotCloned] MoveState lastState;
    [NotCloned] Vector3 lastPosition;
    [NotCloned] Vector3 moveDir;
    [NotCloned] Vector2 botInput;
    [NotCloned] Vector3 lastFall;
    [NotCloned] Vector3 velocity;
    [NotCloned] bool jumpKeyPressed;
    [NotCloned] Collider? waterCollider;

    public MoveState state
    {
        get => stateValue;
        set
        {
            if (stateValue == value) return;
            stateValue = value;
            if (HasSyncAuthority) SetDirtyBit(StateBit);
        }
    }

    public Vector3 syncedLookDirectionFar
    {
        get => syncedLookDirectionFarValue;
        set
        {
            if (syncedLookDirectionFarValue == value) return;
            syncedLookDirectionFarValue = value;
            if (isServer) SetDirtyBit(LookBit);
        }
    }

    /// <summary>The owner's steering from the assistant captain, at most of length 1.</summary>
    public Vector2 BotInput => botInput;
    public float DefaultHeight => defaultHeight;

    public PlayerCharacterControllerMovement() => syncDirection = SyncDirection.ClientToServer;

    protected override void Awake()
    {
        networkTransform ??= GetComponent<NetworkTransform>();
        player ??= GetComponent<Player>();
        health ??= GetComponent<Health>();
        controller ??= GetComponent<CharacterController>();
        combat ??= GetComponent<Combat>();
        defaultHeight = controller?.Height ?? 2;
    }

    protected override void Start()
    {
        lastPosition = Transform.Position;
        lastState = state;
        if (controller != null) controller.Enabled = isOwned && isClient;
        ResetObservedSteps();
    }

    public override void OnStartLocalPlayer()
    {
        if (controller != null) controller.Enabled = true;
        SeaSurfaceFloor.EnsureIn(World!);
        TakeCamera();
    }

    // ---- the movement interface ----

    public override Vector3 GetVelocity() => velocity;
    public override bool IsMoving() => velocity.LengthSquared() >= 1e-10f;
    public override void SetSpeed(float speed) => runSpeed = speed;

    public override void LookAtY(Vector3 position)
    {
        var flat = new Vector3(position.X - Transform.Position.X, 0, position.Z - Transform.Position.Z);
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = LookRotation(flat);
    }

    public override void Reset() { }

    /// <summary>Server: moves the character and, once it is spawned, makes every side jump there.</summary>
    public override void Warp(Vector3 destination)
    {
        if (World is not { IsServer: true })
        {
            Log.Warning("[CharacterMovement] Warp is the server's; ignored on a client.");
            return;
        }
        Transform.Position = destination;
        if (isServer) networkTransform?.ServerTeleport(destination, Transform.Rotation);
        lastPosition = destination;
        ResetObservedSteps();
    }

    public override bool CanNavigate() => false;
    public override void Navigate(Vector3 destination, float stoppingDistance) { }
    public override bool IsValidSpawnPoint(Vector3 position) => true;
    public override Vector3 NearestValidDestination(Vector3 destination) => destination;
    public override bool DoCombatLookAt() => false;

    /// <summary>The autopilot's steering: x turns or strafes, y drives ahead; longer input is scaled to length 1.</summary>
    public void SetBotInput(Vector2 input) => botInput = input.LengthSquared() > 1 ? Vector2.Normalize(input) : input;

    /// <summary>The fastest a character may move in the state; airborne is unbounded (falling).</summary>
    public float GetMaximumSpeedForState(MoveState moveState)
    {
        switch (moveState)
        {
            case MoveState.AIRBORNE:
            case MoveState.MOUNTED_AIRBORNE:
                return float.MaxValue;
            case MoveState.SWIMMING:
            case MoveState.MOUNTED_SWIMMING:
                return swimSpeed;
            case MoveState.IDLE:
            case MoveState.RUNNING:
            case MoveState.MOUNTED:
                return runSpeed;
            case MoveState.DEAD:
                return 0;
            default:
                Log.Warning("[CharacterMovement] Don't know how to calculate max speed for state: " + moveState);
                return 0;
        }
    }

    // ---- synchronisation ----

    public override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WriteByte((byte)state);
            writer.WriteVector3(syncedLookDirectionFar);
            return;
        }
        var mask = syncVarDirtyBits & (StateBit | LookBit);
        writer.WriteVarUInt(mask);
        if ((mask & StateBit) != 0) writer.WriteByte((byte)state);
        if ((mask & LookBit) != 0) writer.WriteVector3(syncedLookDirectionFar);
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var mask = initialState ? StateBit | LookBit : reader.ReadVarUInt();
        if ((mask & StateBit) != 0) ReceiveState(reader.ReadByte());
        if ((mask & LookBit) != 0) ReceiveLookDirection(reader.ReadVector3());
    }

    void ReceiveState(byte value)
    {
        if (value > (byte)MoveState.DEAD)
        {
            Refuse("state", $"[CharacterMovement] {Name}: movement state {value} refused (not 0..7)");
            return;
        }
        stateValue = (MoveState)value;
        if (isServer) SetDirtyBit(StateBit);
    }

    void ReceiveLookDirection(Vector3 direction)
    {
        if (isServer) return;
        if (ValidLookDirection(direction)) syncedLookDirectionFarValue = direction;
    }

    public static bool ValidLookDirection(Vector3 direction) =>
        float.IsFinite(direction.X) && float.IsFinite(direction.Y) && float.IsFinite(direction.Z) && direction.LengthSquared() > 0;

    /// <summary>Owner: the camera's forward direction for the observers.</summary>
    public void RequestLookDirection(Vector3 lookDirectionFar) => SendCommand(CmdSetLookDirection, lookDirectionFar);

    [Command]
    public void CmdSetLookDirection(Vector3 lookDirectionFar)
    {
        if (!ValidLookDirection(lookDirectionFar))
        {
            Refuse("look", $"[CharacterMovement] {Name}: look direction {lookDirectionFar} refused (not finite or zero)");
            return;
        }
        syncedLookDirectionFar = lookDirectionFar;
    }

    void Refuse(string key, string message)
    {
        if (player != null) player.WarnRateLimited("character-movement-" + key, message);
        else Log.Warning(message);
    }

    static Quaternion LookRotation(Vector3 flatDirection) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flatDirection.X, flatDirection.Z));

    // ---- water ----

    public bool inWater => waterCollider != null;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Water") waterCollider = other;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == waterCollider) waterCollider = null;
    }
}
