using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

/// <summary>An orthographic camera looking straight down, north up: how the window tests see their scenes.</summary>
static class TopDownCamera
{
    public static Camera Add(string name, Vector3 position, float size, Color? background = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        if (background is { } color) camera.BackgroundColor = color;
        return camera;
    }

    /// <summary>The main camera 30 m above the origin, seeing 10 m each way.</summary>
    public static Camera MainCamera(Color? background = null)
    {
        var camera = Add("Main Camera", new Vector3(0, 30, 0), 10, background);
        camera.SceneObject.Tag = RenderPipeline.MainCameraTag;
        return camera;
    }
}
