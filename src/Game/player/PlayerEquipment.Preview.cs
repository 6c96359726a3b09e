using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The owner's ship preview: a camera riding beside the ship that draws only captains' ships into a
// texture of its own, switched on by the equipment window while it is open.
public partial class PlayerEquipment
{
    public const int PreviewPixels = 256;
    static readonly Vector3 PreviewOffset = new(6, 4.5f, 7);

    /// <summary>Client, local player only: the camera of the ship preview; off until a window shows it.</summary>
    public Camera? avatarCamera;

    /// <summary>Client: makes the preview camera for the owner's ship; a headless world makes none.</summary>
    public void CreateAvatarCamera()
    {
        if (avatarCamera != null || !ClientOnly.Check(this, nameof(CreateAvatarCamera))) return;
        var holder = new SceneObject("Avatar Camera");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = PreviewOffset;
        var target = new Vector3(0, 1.5f, 0);
        holder.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(target - PreviewOffset), Vector3.UnitY);
        avatarCamera = holder.AddComponent<Camera>();
        avatarCamera.Depth = -2;
        avatarCamera.FieldOfView = 40;
        avatarCamera.FarClip = 60;
        avatarCamera.CullingMask = 1 << SceneObject.Layer;
        avatarCamera.BackgroundColor = new Color(0.08f, 0.12f, 0.16f, 1);
        avatarCamera.TargetTexture = new RenderTexture(PreviewPixels, PreviewPixels, "Ship preview");
        avatarCamera.Enabled = false;
    }
}
