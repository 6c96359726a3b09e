using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Ops;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Keeps an overhead label, bar or icon turned like the camera, whatever its ship does: it copies
/// the camera's rotation every frame while forced, once after every turn of the camera, and again
/// whenever a re-parenting or the drawing might have turned it. Only worth it on interface objects
/// (the "UI" layer, a world text, a canvas): on any other object it switches itself off. Stands
/// down on a headless server.
/// </summary>
public sealed class FaceCamera : Behaviour
{
    /// <summary>Above this four-component dot product two camera rotations count as the same.</summary>
    public const float UnturnedDot = 0.999999f;

    public Transform? cam;
    public bool preventExternalRotation = true;
    public bool forceCameraFacing = true;
    public Quaternion lastCameraRotation = Quaternion.Identity;

    protected override void Awake()
    {
        if (HeadlessVisuals.Suppress(this)) return;
        cam = Camera.Main?.Transform;
        if (!IsInterfaceObject(SceneObject)) Enabled = false;
    }

    protected override void OnEnable()
    {
        if (HeadlessVisuals.Suppress(this)) return;
        if (!IsInterfaceObject(SceneObject)) Enabled = false;
    }

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    /// <summary>The "UI" layer, or a world text or a canvas on the object.</summary>
    public static bool IsInterfaceObject(SceneObject target) =>
        target.Layer == Layers.NameToLayer("UI") || target.GetComponent<WorldLabel>() != null || target.GetComponent<Canvas>() != null;

    protected override void Start()
    {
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
        Follow(Transform, rotation, ref lastCameraRotation, forceCameraFacing);
    }

    public static bool Unturned(Quaternion now, Quaternion before) => Quaternion.Dot(now, before) > UnturnedDot;

    /// <summary>
    /// Turns the transform to the camera's rotation and remembers it; while the camera has not turned it
    /// is set again only when forced, so the remembered rotation never creeps.
    /// </summary>
    public static void Follow(Transform transform, Quaternion rotation, ref Quaternion lastCameraRotation, bool force)
    {
        if (Unturned(rotation, lastCameraRotation))
        {
            if (force) transform.Rotation = rotation;
            return;
        }
        transform.Rotation = rotation;
        lastCameraRotation = rotation;
    }

    protected override void OnTransformParentChanged() => Guard(remember: true);

    protected override void OnTransformChildrenChanged() => Guard(remember: true);

    protected override void OnWillRenderObject() => Guard(remember: false);

    protected override void OnBecameVisible()
    {
        if (!World!.IsHeadless) Enabled = true;
    }

    protected override void OnBecameInvisible() => Enabled = false;

    void Guard(bool remember)
    {
        if (!preventExternalRotation || cam == null || World!.IsHeadless) return;
        Transform.Rotation = cam.Rotation;
        if (remember) lastCameraRotation = cam.Rotation;
    }

    /// <summary>Turns the object like the camera at once and remembers that rotation.</summary>
    public void ForceFaceCamera()
    {
        if (World is not { IsHeadless: false } || cam == null) return;
        Transform.Rotation = cam.Rotation;
        lastCameraRotation = cam.Rotation;
    }

    public void SetPreventExternalRotation(bool prevent) => preventExternalRotation = prevent;

    public void SetForceCameraFacing(bool force) => forceCameraFacing = force;
}
