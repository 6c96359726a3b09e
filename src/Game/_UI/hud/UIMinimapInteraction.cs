using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// On the minimap picture: a press or drag moves the main camera to look at that spot of the sea
/// (until its lock action brings it back to the ship), a frame marks what the main camera sees,
/// and the next point of a running sea-route daily shows here and as a ring on the water.
/// </summary>
public sealed partial class UIMinimapInteraction : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Past this distance along a ray that never meets the sea, the ray's own point stands in.</summary>
    public const float ParallelRayDistance = 100;
    /// <summary>A frame this small (in the picture's units) or smaller is not drawn.</summary>
    public const float SmallestFrame = 0.1f;

    public Camera? minimapCamera;
    public RectTransform? viewportRect;
    public RawImage? minimapRawImage;

    protected override void LateUpdate()
    {
        FitToShownPart();
        UpdateViewFrame();
        UpdateRouteMarkers();
    }

    public void OnPointerDown(PointerEventData e) => LookAt(e.Position);

    public void OnDrag(PointerEventData e) => LookAt(e.Position);

    // The camera fits itself to its whole picture; the picture may show only a part of it, at its own aspect.
    void FitToShownPart()
    {
        if (minimapCamera?.GetComponent<MinimapCameraClamped>() is not { } clamped || minimapRawImage == null) return;
        var size = minimapRawImage.RectTransform.Size;
        var aspect = size.X > 0 && size.Y > 0 ? size.X / size.Y : minimapCamera.Aspect;
        clamped.FitToMap(aspect, minimapRawImage.UvRect);
    }

    /// <summary>Moves the main camera to look at the sea under a screen point of the picture (clamped onto it).</summary>
    public void LookAt(Vector2 screen)
    {
        if (minimapCamera == null || minimapRawImage == null || Player.localPlayer is not { } player) return;
        var rect = minimapRawImage.RectTransform;
        if (!rect.ScreenPointToLocal(screen, out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var n = Vector2.Clamp((local - r.Position) / r.Size, Vector2.Zero, Vector2.One);
        var uv = minimapRawImage.UvRect;
        var viewport = new Vector2(uv.X + n.X * uv.Width, uv.Y + n.Y * uv.Height);
        var point = GetGroundIntersection(minimapCamera, viewport, player.Transform.Position.Y);
        if (MapGridCoordinates.TryGetBounds(player.mapManager, out var bounds))
        {
            var (min, max) = (bounds.Min, bounds.Max);
            point = new Vector3(Math.Clamp(point.X, min.X, max.X), point.Y, Math.Clamp(point.Z, min.Z, max.Z));
        }
        KameraHareketi.OnMainCamera?.MoveTo(point);
    }

    /// <summary>
    /// Where the camera's ray through a viewport point meets the horizontal plane at a height; a ray
    /// parallel to it, or meeting it behind the camera, gives its point <see cref="ParallelRayDistance"/> along.
    /// </summary>
    public static Vector3 GetGroundIntersection(Camera cam, Vector2 viewportPos, float groundY)
    {
        var ray = cam.ViewportPointToRay(viewportPos);
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) > 4 * float.Epsilon)
        {
            var distance = (groundY - ray.Origin.Y) / dy;
            if (distance >= 0) return ray.GetPoint(distance) with { Y = groundY };
        }
        return ray.GetPoint(ParallelRayDistance);
    }

    /// <summary>A world point in the picture's local units, from its centre.</summary>
    public Vector2 WorldToMinimapLocalCenterRelative(Vector3 worldPos)
    {
        if (minimapCamera == null || minimapRawImage == null) return Vector2.Zero;
        var viewport = minimapCamera.WorldToViewportPoint(worldPos);
        var uv = minimapRawImage.UvRect;
        var size = minimapRawImage.RectTransform.Size;
        var x = (uv.Width != 0 ? (viewport.X - uv.X) / uv.Width : 0) - 0.5f;
        var y = (uv.Height != 0 ? (viewport.Y - uv.Y) / uv.Height : 0) - 0.5f;
        return new Vector2(x * size.X, y * size.Y);
    }

    static readonly Vector2[] FrameCorners = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];

    void UpdateViewFrame()
    {
        if (minimapCamera == null || viewportRect == null || minimapRawImage == null || Camera.Main is not { } main) return;
        if (Player.localPlayer is not { } player)
        {
            viewportRect.SceneObject.SetActive(false);
            return;
        }
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        var height = player.Transform.Position.Y;
        foreach (var corner in FrameCorners)
        {
            var at = WorldToMinimapLocalCenterRelative(GetGroundIntersection(main, corner, height));
            (min, max) = (Vector2.Min(min, at), Vector2.Max(max, at));
        }
        var half = minimapRawImage.RectTransform.Size / 2;
        (min, max) = (Vector2.Clamp(min, -half, half), Vector2.Clamp(max, -half, half));
        var size = max - min;
        var shown = size.X > SmallestFrame && size.Y > SmallestFrame;
        viewportRect.SceneObject.SetActive(shown);
        if (shown) PlaceFrame(viewportRect, minimapRawImage.RectTransform, (min + max) / 2, size);
    }

    // The frame may sit under another parent than the picture: place it through world space.
    static void PlaceFrame(RectTransform frame, RectTransform picture, Vector2 centre, Vector2 size)
    {
        var middle = new Vector2(0.5f);
        (frame.AnchorMin, frame.AnchorMax, frame.Pivot) = (middle, middle, middle);
        var r = picture.Rect;
        var world = Vector3.Transform(new Vector3(r.Center + centre, 0), picture.LocalToWorldMatrix);
        var scale = UnitsIn(frame.ParentRect, picture);
        frame.Position = world;
        frame.SizeDelta = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
    }

    // How many of the parent's local units one of the picture's local units spans, along x and y.
    static Vector2 UnitsIn(RectTransform? parent, RectTransform picture)
    {
        if (parent == null || parent == picture) return Vector2.One;
        if (!Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toParent)) return Vector2.One;
        var m = picture.LocalToWorldMatrix * toParent;
        return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }
}
