using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// On the minimap camera: late in every frame the camera looks down on the whole current map of
/// its target's captain, with a thin margin. Without a map with valid bounds it keeps its place.
/// </summary>
public sealed class MinimapCameraClamped : Behaviour
{
    public const string Tag = "MinimapCamera";

    public Transform? target;
    /// <summary>Share of the view left empty at each edge (at most 0.1 counts; below 0 none).</summary>
    public float mapPadding = 0.02f;
    public Camera? cam;

    protected override void Awake() => cam ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (cam != null) FitToMap(cam.Aspect, new Rect(0, 0, 1, 1));
    }

    /// <summary>Fits to the current map of the target's captain; false without target, captain or valid bounds.</summary>
    public bool FitToMap(float displayAspect, Rect uvRect)
    {
        if (target == null || target.IsDestroyed) return false;
        var player = target.GetComponent<Player>() ?? target.SceneObject.GetComponentInParent<Player>();
        if (player == null || !MapGridCoordinates.TryGetBounds(player.mapManager, out var bounds)) return false;
        return FitBounds(bounds, displayAspect, uvRect);
    }

    /// <summary>
    /// Places the orthographic camera over the bounds so that the shown part of its picture
    /// (<paramref name="uvRect"/>, seen at <paramref name="displayAspect"/>) holds the whole map.
    /// </summary>
    public bool FitBounds(Bounds bounds, float displayAspect, Rect uvRect)
    {
        if (cam == null || !MapGridCoordinates.IsValid(bounds) || !float.IsFinite(displayAspect) || displayAspect <= 0
            || MathF.Abs(uvRect.Width) < 0.0001f || MathF.Abs(uvRect.Height) < 0.0001f) return false;
        var w = MathF.Abs(uvRect.Width);
        var h = MathF.Abs(uvRect.Height);
        var aspect = h * displayAspect / w;
        var size = MathF.Max(bounds.Extents.Z / h, bounds.Extents.X / (w * aspect));
        size /= mapPadding < 0 ? 1 : 1 - 2 * MathF.Min(mapPadding, 0.1f);
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        var centre = bounds.Center;
        var x = centre.X - aspect * (uvRect.X + uvRect.Width / 2 - 0.5f) * 2 * size;
        var z = centre.Z - (uvRect.Y + uvRect.Height / 2 - 0.5f) * 2 * size;
        Transform.Position = new Vector3(x, Transform.Position.Y, z);
        return true;
    }
}
