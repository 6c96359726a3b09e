using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Ops;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The rotation guard of an overhead element that its ship's movement code may try to turn (a
/// look-at toward the course): it keeps the element facing the camera, through the object's
/// <see cref="FaceCamera"/> when it has one, and turns a look-at into a turn about the vertical
/// only when look-ats are let through. Stands down on a headless server.
/// </summary>
public sealed class PreventMovementRotation : Behaviour
{
    public bool preventLookAtY = true;
    public bool preventTransformRotation = true;
    public bool forceCameraFacing = true;
    public bool isInitialized;
    public FaceCamera? faceCamera;
    public Quaternion lastCameraRotation = Quaternion.Identity;
    public Transform? cam;

    protected override void Awake() => HeadlessVisuals.Suppress(this);

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Start()
    {
        if (World!.IsHeadless) return;
        cam = Camera.Main?.Transform;
        faceCamera = GetComponent<FaceCamera>();
        if (cam != null) lastCameraRotation = cam.Rotation;
        isInitialized = true;
    }

    protected override void Update()
    {
        if (forceCameraFacing && cam != null) Face();
    }

    protected override void LateUpdate()
    {
        if (faceCamera != null)
        {
            faceCamera.ForceFaceCamera();
            return;
        }
        if (!isInitialized || !preventTransformRotation || cam == null) return;
        var rotation = cam.Rotation;
        FaceCamera.Follow(Transform, rotation, ref lastCameraRotation, forceCameraFacing);
    }

    protected override void OnTransformParentChanged() => OnTransformChanged();

    protected override void OnTransformChildrenChanged() => OnTransformChanged();

    protected override void OnWillRenderObject()
    {
        if (faceCamera != null) faceCamera.ForceFaceCamera();
        else if (Guarding) Transform.Rotation = cam!.Rotation;
    }

    bool Guarding => isInitialized && preventTransformRotation && cam != null && World is { IsHeadless: false };

    /// <summary>Turns like the camera now, as after a parent change.</summary>
    public void OnTransformChanged()
    {
        if (faceCamera != null)
        {
            faceCamera.ForceFaceCamera();
            return;
        }
        if (!Guarding) return;
        Transform.Rotation = cam!.Rotation;
        lastCameraRotation = cam.Rotation;
    }

    /// <summary>A look-at from the movement code: a turn about the vertical toward the point, or, while look-ats are blocked, the camera's facing.</summary>
    public void LookAtY(Vector3 position)
    {
        if (World!.IsHeadless) return;
        if (!preventLookAtY)
        {
            var toward = position with { Y = Transform.Position.Y } - Transform.Position;
            if (toward.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(toward, Vector3.UnitY);
            return;
        }
        Face();
    }

    void Face()
    {
        if (faceCamera != null) faceCamera.ForceFaceCamera();
        else if (cam != null) Transform.Rotation = cam.Rotation;
    }

    public void SetPreventLookAtY(bool prevent) => preventLookAtY = prevent;

    public void SetPreventTransformRotation(bool prevent) => preventTransformRotation = prevent;

    public void SetForceCameraFacing(bool force) => forceCameraFacing = force;
}
