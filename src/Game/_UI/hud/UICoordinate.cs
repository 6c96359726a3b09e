using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// Two rulers over the sea view that label the map's 50 × 50 grid where its lines cross them in
/// perspective: the columns along the top of the free screen area, the rows down its left edge.
/// Labels are thinned so they never crowd, and the ship's own column and row always show, in the
/// highlight colour. It runs after every update, on the camera and ship of the finished frame; the
/// 100 labels are made once and only enabled, moved and recoloured.
/// </summary>
public sealed class UICoordinate : Behaviour
{
    const int Size = MapGridCoordinates.Size;
    const float MinColumnSpacing = 32, MinRowSpacing = 22;
    const float ColumnBandLeft = 36, ColumnBandRight = 18, RowBandBottom = 14, RowBandTop = 32;

    public Image? topImg;
    public Image? sideImg;
    public Camera? camera;
    public RectTransform? topRuler;
    public RectTransform? sideRuler;
    public RectTransform? topHudPanel;
    public TextLabel[] columnLabels = [];
    public TextLabel[] rowLabels = [];
    public Vector2 edgeInset = new(16, 12);
    public Color labelColor = new(0.75f, 0.83f, 0.88f, 1);
    public Color playerColor = new(1, 0.83f, 0.35f, 1);
    public Canvas? canvas;
    [NotCloned] public readonly Vector3[] hudCorners = new Vector3[4];

    /// <summary>The four ground points of one frame: the top ruler's ends (A, B) and the side ruler's (C, D).</summary>
    readonly record struct RulerLine(Vector3 A, Vector3 B, Vector3 C, Vector3 D, float RulerY, float SideX);

    protected override void Awake()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (topImg != null) topImg.Enabled = false;
        if (sideImg != null) sideImg.Enabled = false;
        SetVisible(false);
    }

    protected override void OnDisable() => SetVisible(false);

    protected override void LateUpdate() => Refresh();

    /// <summary>Lays the rulers out for the local ship on its map, or hides them without either.</summary>
    public void Refresh()
    {
        if (World!.IsHeadless) return;
        if (Player.localPlayer is not { } player || !MapGridCoordinates.TryGetBounds(player.mapManager, out var bounds))
        {
            SetVisible(false);
            return;
        }
        Render(bounds, player.Transform.Position);
    }

    /// <summary>Shows or hides both rulers, each only when its state differs.</summary>
    public void SetVisible(bool visible)
    {
        if (topRuler != null && topRuler.SceneObject.ActiveSelf != visible) topRuler.SceneObject.SetActive(visible);
        if (sideRuler != null && sideRuler.SceneObject.ActiveSelf != visible) sideRuler.SceneObject.SetActive(visible);
    }

    /// <summary>Lays out every label for one frame; any step that fails hides both rulers.</summary>
    public void Render(Bounds bounds, Vector3 playerPosition)
    {
        camera ??= Camera.Main;
        canvas ??= GetComponentInParent<Canvas>();
        if (camera == null || canvas == null || topRuler == null || sideRuler == null || columnLabels.Length != Size || rowLabels.Length != Size
            || !MapGridCoordinates.TryGetCell(bounds, playerPosition, out var column, out var row)
            || !TryRulerLine(camera, canvas, playerPosition.Y, out var line))
        {
            SetVisible(false);
            return;
        }
        SetVisible(true);
        var s = canvas.ScaleFactor;
        var pixels = camera.PixelRect;
        var top = line.RulerY + s * edgeInset.Y;
        var e = line.B.X - line.A.X;
        var g = line.D.Z - line.C.Z;
        var columnStep = Step(MinColumnSpacing * s, MathF.Abs(ScreenX(line.A + (line.B - line.A) * (2 * bounds.Extents.X / Size / e)) - ScreenX(line.A)));
        var rowStep = Step(MinRowSpacing * s, MathF.Abs(ScreenY(line.C + (line.D - line.C) * (2 * bounds.Extents.Z / Size / g)) - ScreenY(line.C)));
        for (var i = 0; i < Size; i++)
        {
            var centre = MapGridCoordinates.CellCenter(bounds, i, i, playerPosition.Y);
            var r = camera.WorldToScreenPoint(line.A + (line.B - line.A) * ((centre.X - line.A.X) / e));
            var columnShown = r.Z > 0 && r.X >= pixels.X + ColumnBandLeft * s && r.X <= pixels.X + pixels.Width - ColumnBandRight * s && (i % columnStep == 0 || i == column);
            PlaceLabel(columnLabels[i], topRuler, new Vector2(r.X, line.RulerY), columnShown, MapGridCoordinates.ColumnLabel(i), i == column);
            var y = camera.WorldToScreenPoint(line.C + (line.D - line.C) * ((centre.Z - line.C.Z) / g));
            var rowShown = y.Z > 0 && y.Y >= pixels.Y + RowBandBottom * s && y.Y <= top - RowBandTop * s && (i % rowStep == 0 || i == row);
            PlaceLabel(rowLabels[i], sideRuler, new Vector2(line.SideX, y.Y), rowShown, MapGridCoordinates.RowLabel(i), i == row);
        }
    }

    float ScreenX(Vector3 world) => camera!.WorldToScreenPoint(world).X;

    float ScreenY(Vector3 world) => camera!.WorldToScreenPoint(world).Y;

    /// <summary>Every how many lines a label fits: at least the spacing apart on screen.</summary>
    static int Step(float spacing, float pitch) => Math.Max(1, (int)MathF.Ceiling(spacing / MathF.Max(pitch, 0.001f)));

    /// <summary>The ground points under the two rulers, on the sea plane through the ship; false when one misses or a ruler has no length.</summary>
    bool TryRulerLine(Camera view, Canvas over, float seaHeight, out RulerLine line)
    {
        line = default;
        var pixels = view.PixelRect;
        var (x0, y0, w, h) = (pixels.X, pixels.Y, pixels.Width, pixels.Height);
        if (topHudPanel != null && topHudPanel.SceneObject.ActiveInHierarchy) h = FreeHeightBelow(topHudPanel, over, y0, h);
        if (h <= 0 || w <= 0) return false;
        var s = over.ScaleFactor;
        var top = y0 + h;
        var rulerY = top - s * edgeInset.Y;
        var sideX = x0 + s * edgeInset.X;
        var sea = new Plane(Vector3.UnitY, -seaHeight);
        if (!TryGroundPoint(sea, new Vector2(x0, rulerY), out var a) || !TryGroundPoint(sea, new Vector2(x0 + w, rulerY), out var b)
            || !TryGroundPoint(sea, new Vector2(sideX, y0), out var c) || !TryGroundPoint(sea, new Vector2(sideX, top), out var d))
            return false;
        if (MathF.Abs(b.X - a.X) < 0.0001f || MathF.Abs(d.Z - c.Z) < 0.0001f) return false;
        line = new RulerLine(a, b, c, d, rulerY, sideX);
        return true;
    }

    /// <summary>The height of the camera's area below the strip's lowest corner.</summary>
    float FreeHeightBelow(RectTransform strip, Canvas over, float y0, float h)
    {
        strip.GetWorldCorners(hudCorners);
        var lowest = float.MaxValue;
        foreach (var corner in hudCorners) lowest = MathF.Min(lowest, over.WorldToScreen(corner).Y);
        return Math.Clamp(lowest, y0, y0 + h) - y0;
    }

    /// <summary>Where the camera's ray through a screen point meets the plane in front of the camera.</summary>
    public bool TryGroundPoint(Plane plane, Vector2 screenPoint, out Vector3 point)
    {
        point = Vector3.Zero;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var d = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(d) < MathF.Max(1e-6f * MathF.Abs(d), 8 * float.Epsilon)) return false;
        var t = (-Vector3.Dot(plane.Normal, ray.Origin) - plane.D) / d;
        if (t <= 0) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <summary>Enables the label only when visible and places, names and colours it there; a point off the parent's plane disables it.</summary>
    public void PlaceLabel(TextLabel? label, RectTransform parent, Vector2 screenPoint, bool visible, string text, bool isPlayer)
    {
        if (label == null) return;
        if (visible && parent.ScreenPointToLocal(screenPoint, out var local))
        {
            if (!label.Enabled) label.Enabled = true;
            label.RectTransform.AnchoredPosition = local;
            if (label.Text != text) label.Text = text;
            var colour = isPlayer ? playerColor : labelColor;
            if (label.Color != colour) label.Color = colour;
        }
        else if (label.Enabled) label.Enabled = false;
    }
}
