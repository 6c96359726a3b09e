using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>The client's main camera over the sea: above and behind the ship, looking down along the follow offset.</summary>
public static class SeaCamera
{
    public const float FieldOfView = 40;

    public static Camera Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
        var follow = cameraObject.AddComponent<KameraHareketi>();
        cameraObject.Transform.Position = follow._offSet;
        cameraObject.Transform.Rotation = MathUtil.LookRotation(-follow._offSet);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClip = 600;
        cameraObject.AddComponent<CameraZoomController>();
        return camera;
    }
}
