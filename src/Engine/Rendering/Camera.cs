using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward (+z) with +x to the right of the picture and +y up, so a
/// camera looking down with its up along +z shows the map as it is, unmirrored. Screen points are
/// pixels of the whole drawing surface with the origin at the bottom-left; viewport points are
/// 0..1 across the camera's rect. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public class Camera : Behaviour
{
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public int CullingMask { get; set; } = Layers.AllLayers;
    public float Depth { get; set; }
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Background;
    public Color BackgroundColor { get; set; } = Color.FromBytes(22, 78, 120);
    /// <summary>The part of the target drawn into, 0..1 from the bottom-left.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draws into this texture instead of the screen (minimap).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Asks for the scene depth as a texture beside the picture (soft water edges). The pipeline
    /// does not draw a depth pass yet: the request is recorded so that shaders can rely on it once it does.
    /// </summary>
    public bool DepthTextureRequested { get; set; }

    /// <summary>Called just before the camera draws (after the late updates), with the camera.</summary>
    public event Action<Camera>? PreDraw;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world.</summary>
    public static Camera? Main => RenderPipeline.Current.MainCamera;

    protected internal override void OnEnable() => RenderPipeline.Of(World!).Register(this);
    protected internal override void OnDisable() => RenderPipeline.Of(World!).Unregister(this);

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture != null ? new(TargetTexture.Width, TargetTexture.Height) : new(Screen.Width, Screen.Height);

    /// <summary>The camera's rect on its target in pixels, origin bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            return new Rect(ViewportRect.X * size.X, ViewportRect.Y * size.Y, ViewportRect.Width * size.X, ViewportRect.Height * size.Y);
        }
        set
        {
            var size = TargetSize;
            if (size.X <= 0 || size.Y <= 0) return;
            ViewportRect = new Rect(value.X / size.X, value.Y / size.Y, value.Width / size.X, value.Height / size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: +x right, +y up, +z forward (row-vector matrix).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space with depth -1 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                y / Aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>Viewport point (0..1 across the camera's rect, origin bottom-left) and z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var depth = Vector3.Transform(world, ViewMatrix).Z;
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, depth);
    }

    /// <summary>Screen point in pixels (origin bottom-left) and z = distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>The ray from the near plane through a viewport point (0..1 across the camera's rect, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        var t = Transform;
        Vector3 right = t.Right, up = t.Up, forward = t.Forward;
        if (Orthographic)
        {
            var origin = t.Position + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize) + forward * NearClip;
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var direction = Vector3.Normalize(forward + right * (nx * tan * Aspect) + up * (ny * tan));
        return new Ray(t.Position + direction * (NearClip / Vector3.Dot(direction, forward)), direction);
    }

    /// <summary>Whether the camera would draw a renderer: its layer is in the mask and its bounds meet the view.</summary>
    public bool Sees(Renderer renderer) =>
        (CullingMask & (1 << renderer.SceneObject.Layer)) != 0 && Frustum.Intersects(renderer.Bounds);

    internal void RaisePreDraw() => PreDraw?.Invoke(this);
}
