using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Ops;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// Keeps the overhead display of a ship turned like the camera: every frame while forced, once
/// after each turn of the camera, and at once after a re-parenting, a change of children or just
/// before drawing, so a rotation its ship gives it does not last. Stands down on a headless server.
/// </summary>
public sealed class AlwaysFaceCamera : Behaviour
{
    public bool forceCameraFacing = true;
    public bool preventExternalRotation = true;
    public Transform? cam;
    public Quaternion lastCameraRotation = Quaternion.Identity;

    protected override void Awake() => HeadlessVisuals.Suppress(this);

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Start()
    {
        if (World!.IsHeadless) return;
        cam = Camera.Main?.Transform;
        if (cam != null) lastCameraRotation = cam.Rotation;
    }

    protected override void Update()
    {
        if (forceCameraFacing && cam != null) Transform.Rotation = cam.Rotation;
    }

    protected override void LateUpdate()
    {
        if (cam == null) return;
        var rotation = cam.Rotation;
        FaceCamera.Follow(Transform, rotation, ref lastCameraRotation, forceCameraFacing);
    }

    protected override void OnTransformParentChanged() => OnTransformChanged();

    protected override void OnTransformChildrenChanged() => OnTransformChanged();

    protected override void OnWillRenderObject()
    {
        if (Guarding) Transform.Rotation = cam!.Rotation;
    }

    bool Guarding => preventExternalRotation && cam != null && World is { IsHeadless: false };

    /// <summary>Turns like the camera now, as after a parent change.</summary>
    public void OnTransformChanged()
    {
        if (!Guarding) return;
        Transform.Rotation = cam!.Rotation;
        lastCameraRotation = cam.Rotation;
    }

    public void ForceFaceCamera()
    {
        if (World is not { IsHeadless: false } || cam == null) return;
        Transform.Rotation = cam.Rotation;
        lastCameraRotation = cam.Rotation;
    }

    public void SetForceCameraFacing(bool force) => forceCameraFacing = force;

    public void SetPreventExternalRotation(bool prevent) => preventExternalRotation = prevent;
}
