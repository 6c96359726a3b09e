using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Ops;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Holds an object at the camera's rotation every frame, so no drag of the view or turn of its
/// ship leaves it askew; through the object's <see cref="FaceCamera"/> when it has one. Stands down
/// on a headless server.
/// </summary>
public sealed class MouseRotationBlocker : Behaviour
{
    public Quaternion targetRotation = Quaternion.Identity;
    public Transform? cam;
    public FaceCamera? faceCamera;
    public bool forceUpdateEveryFrame = true;

    protected override void Awake() => HeadlessVisuals.Suppress(this);

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Start()
    {
        if (World!.IsHeadless) return;
        cam = Camera.Main?.Transform;
        faceCamera = GetComponent<FaceCamera>();
        if (cam != null) targetRotation = cam.Rotation;
    }

    protected override void Update()
    {
        if (cam == null) return;
        targetRotation = cam.Rotation;
        if (forceUpdateEveryFrame) Apply();
    }

    protected override void LateUpdate()
    {
        if (cam != null) Apply();
    }

    protected override void OnTransformParentChanged() => ForceCameraFacing();

    protected override void OnTransformChildrenChanged() => ForceCameraFacing();

    protected override void OnWillRenderObject() => ForceCameraFacing();

    /// <summary>Takes the camera's rotation now and applies it.</summary>
    public void ForceCameraFacing()
    {
        if (World is not { IsHeadless: false } || cam == null) return;
        targetRotation = cam.Rotation;
        Apply();
    }

    public void SetForceUpdateEveryFrame(bool force) => forceUpdateEveryFrame = force;

    void Apply()
    {
        if (faceCamera != null) faceCamera.ForceFaceCamera();
        else Transform.Rotation = targetRotation;
    }
}
