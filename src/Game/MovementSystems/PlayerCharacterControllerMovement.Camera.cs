using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.SkillEffects;

namespace Zav.Game.MovementSystems;

// The owner's third-person camera: behind the character at a zoomable distance, turned and
// pitched with the mouse (free look with the left button after a short drag, turning the
// character with the right), pulled closer by anything of the view-blocking layers.
public sealed partial class PlayerCharacterControllerMovement
{
    public float XSensitivity = 2, YSensitivity = 2;
    public float MinimumX = -90, MaximumX = 90;
    public float freeLookDragThreshold = 40;
    public int mouseFreeLookButton = 0, mouseRotateButton = 1;
    public float zoomSpeed = 0.5f, distance = 12.5f, minDistance = 3, maxDistance = 20;
    public int viewBlockingLayers;
    public Vector2 thirdPersonOffset = new(0, 1), thirdPersonOffsetMultiplier = Vector2.Zero;
    /// <summary>Where the camera sits on the character before it is pulled back (the head).</summary>
    public Vector3 firstPersonPosition = new(0, 1.6f, 0);
    /// <summary>Degrees the camera looks down at the start, so the ship and the sea ahead are in view.</summary>
    public float initialCameraPitch = 20;

    [NotCloned] Camera? cam;
    [NotCloned] float cameraPitch, freeLookYaw;
    [NotCloned] bool freeLookDragStarted;
    [NotCloned] Vector2 freeLookDragStart;
    [NotCloned] double lastClientSendTime;

    public Camera? FollowCamera => cam;

    /// <summary>The camera's forward on the owner; the synchronised look direction elsewhere.</summary>
    public Vector3 lookDirectionFar => isLocalPlayer && cam != null ? cam.Transform.Forward : syncedLookDirectionFar;

    /// <summary>Owner: the main camera follows this character; the sea's top-down camera stands down.</summary>
    void TakeCamera()
    {
        cam = Camera.Main;
        if (cam == null) return;
        cameraPitch = initialCameraPitch;
        if (cam.GetComponent<KameraHareketi>() is { } topDown) topDown.Enabled = false;
    }

    void CameraInput()
    {
        if (cam == null) return;
        SendLookDirection();
        if (health is not { current: > 0 }) return;
        var mouseX = Input.GetAxisRaw(InputState.MouseXAxis) * XSensitivity;
        var mouseY = Input.GetAxisRaw(InputState.MouseYAxis) * YSensitivity;
        var overUi = PointerOverUi();
        if (Input.GetMouseButtonDown(mouseFreeLookButton) && !overUi) freeLookDragStart = Input.MousePosition;
        var freeHeld = Input.GetMouseButton(mouseFreeLookButton) && !Input.GetMouseButton(mouseRotateButton);
        freeLookDragStarted = freeHeld && !overUi && distance > 0
            && (freeLookDragStarted || Vector2.Distance(Input.MousePosition, freeLookDragStart) >= freeLookDragThreshold);
        if (freeLookDragStarted)
        {
            freeLookYaw += mouseX;
            cameraPitch -= mouseY;
            return;
        }
        freeLookYaw = 0;
        if (Input.GetMouseButton(mouseRotateButton) && !overUi)
        {
            TurnBy(mouseX);
            cameraPitch -= mouseY;
        }
    }

    void SendLookDirection()
    {
        var now = GameTime.Time;
        if (now - lastClientSendTime < syncInterval) return;
        lastClientSendTime = now;
        var forward = cam!.Transform.Forward;
        if (Vector3.Distance(forward, syncedLookDirectionFar) > float.Epsilon && ValidLookDirection(forward)) RequestLookDirection(forward);
    }

    protected override void LateUpdate()
    {
        if (!isLocalPlayer || cam == null) return;
        cameraPitch = Math.Clamp(cameraPitch, MinimumX, MaximumX);
        if (!PointerOverUi()) distance = Math.Clamp(distance - Utils.GetZoomUniversal() * zoomSpeed, minDistance, maxDistance);
        PlaceCamera();
    }

    /// <summary>The camera at the distance behind the head (with its offsets), looking along the character's heading and the pitch.</summary>
    public void PlaceCamera()
    {
        if (cam == null) return;
        var local = new Vector3(
            firstPersonPosition.X + thirdPersonOffset.X + thirdPersonOffsetMultiplier.X * distance,
            firstPersonPosition.Y + thirdPersonOffset.Y + thirdPersonOffsetMultiplier.Y * distance,
            firstPersonPosition.Z);
        var target = Transform.TransformPoint(local);
        var rotation = MathUtil.Euler(cameraPitch, Transform.Yaw + freeLookYaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var position = target - forward * distance;
        if (viewBlockingLayers != 0 && Physics.Raycast(target, -forward, out var hit, distance, viewBlockingLayers, QueryTriggerInteraction.Ignore))
            position = target - forward * MathF.Max(0, hit.Distance - 0.1f);
        cam.Transform.SetPositionAndRotation(position, rotation);
    }
}
