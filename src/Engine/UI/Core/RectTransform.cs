using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// The transform of a UI node: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot, an anchored position and a size delta. UI space has y upwards; under a screen canvas one
/// world unit is one screen pixel from the lower-left corner. The anchored position is the truth:
/// the local position follows it whenever the parent's rectangle changes, and setting the local
/// position directly moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    Vector2 size = new(100, 100);
    // The pivot the children were last placed against: a new pivot moves the rectangle even at the same size.
    Vector2 placedPivot = new(0.5f, 0.5f);
    [NotCloned] bool placing;
    [NotCloned] Vector3 placedLocalPosition;
    [NotCloned] Canvas? canvasCache;
    [NotCloned] int canvasCacheGeneration = -1;

    static int hierarchyGeneration;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Recalculate(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Recalculate(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Recalculate(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; Recalculate(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Recalculate(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            Recalculate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect Rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public Vector2 Size => size;
    public float Width => size.X;
    public float Height => size.Y;

    /// <summary>Rotation about the screen axis in degrees (counter-clockwise).</summary>
    public float RotationDegrees
    {
        get
        {
            var q = LocalRotation;
            return (float)(System.Math.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180 / System.Math.PI);
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets every anchor and pivot and the placement in one go (no intermediate layout passes).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Anchors (0,0)-(1,1) with zero offsets: fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Recalculate();
    }

    /// <summary>Sets the size along an axis, keeping the anchors (the size delta absorbs the anchors' span).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var i = (int)axis;
        var parentSize = ParentRect?.size ?? Vector2.Zero;
        var span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sizeDelta.X = value - span; else sizeDelta.Y = value - span;
        Recalculate();
    }

    /// <summary>Used by layout groups: places the node along one axis measured from the parent's left or top edge.</summary>
    internal void SetInsetAndSizeFromParentEdge(Axis axis, float inset, float value)
    {
        if (axis == Axis.Horizontal)
        {
            anchorMin.X = 0; anchorMax.X = 0;
            sizeDelta.X = value;
            anchoredPosition.X = inset + value * pivot.X;
        }
        else
        {
            anchorMin.Y = 1; anchorMax.Y = 1;
            sizeDelta.Y = value;
            anchoredPosition.Y = -inset - value * (1 - pivot.Y);
        }
        Recalculate();
    }

    // ---- conversions ----

    /// <summary>The four corners in world space (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The screen-aligned bounds of the rectangle in screen space (y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var canvas = Canvas;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in c)
            {
                var s = canvas?.WorldToScreen(p) ?? new Vector2(p.X, p.Y);
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a screen point (y up) into this node's local space; false when the plane is not hit.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        var world = canvas != null ? canvas.ScreenToWorld(screen, this) : new Vector3(screen, 0);
        local = default;
        if (world is not { } w) return false;
        var m = LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inverse)) return false;
        var p = Vector3.Transform(w, inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>The screen position (y up) of a local point.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), LocalToWorldMatrix);
        return Canvas?.WorldToScreen(w) ?? new Vector2(w.X, w.Y);
    }

    // ---- hierarchy helpers ----

    /// <summary>The canvas this node belongs to (the nearest one up the hierarchy, itself included).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasCacheGeneration == Volatile.Read(ref hierarchyGeneration) && (canvasCache is null || !canvasCache.IsDestroyed)) return canvasCache;
            canvasCache = null;
            for (Transform? t = this; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) { canvasCache = c; break; }
            }
            canvasCacheGeneration = Volatile.Read(ref hierarchyGeneration);
            return canvasCache;
        }
    }

    /// <summary>The outermost canvas above this node.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            var c = Canvas;
            while (c != null && c.Transform.Parent is RectTransform p && p.Canvas is { } outer && outer != c) c = outer;
            return c;
        }
    }

    internal static void BumpHierarchyGeneration() => Interlocked.Increment(ref hierarchyGeneration);
    internal static int HierarchyGeneration => Volatile.Read(ref hierarchyGeneration);

    /// <summary>The index read from the node's name ("7" reads 7; a name that is not a number reads 0).</summary>
    public int IndexFromName => int.TryParse(SceneObject.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : 0;

    // ---- placement ----

    /// <summary>Recomputes size and local position from the parent's rectangle, then the children's.</summary>
    internal void Recalculate()
    {
        if (!HasObject) return;
        var parentRect = ParentRect?.Rect ?? default;
        var newSize = (anchorMax - anchorMin) * parentRect.Size + sizeDelta;
        var anchorPoint = parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
        var position = anchorPoint + anchoredPosition;
        var oldRect = new Rect(-placedPivot.X * size.X, -placedPivot.Y * size.Y, size.X, size.Y);
        size = newSize;
        placedPivot = pivot;
        var local = LocalPosition;
        if (local.X != position.X || local.Y != position.Y)
        {
            placing = true;
            try { LocalPosition = new Vector3(position, local.Z); }
            finally { placing = false; }
        }
        placedLocalPosition = LocalPosition;
        MarkLayoutDirty();
        if (Rect != oldRect)
            foreach (var child in Children)
                if (child is RectTransform rt) rt.Recalculate();
    }

    protected override void OnPoseChanged()
    {
        if (!placing && HasObject)
        {
            var parentRect = ParentRect?.Rect ?? default;
            var anchorPoint = parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
            var local = LocalPosition;
            anchoredPosition = new Vector2(local.X, local.Y) - anchorPoint;
            placedLocalPosition = local;
            MarkLayoutDirty();
        }
        base.OnPoseChanged();
    }

    /// <summary>
    /// A move that kept the world pose rewrote the local position: the node then keeps its place
    /// and size on screen under the new parent. A move that kept the local values keeps the
    /// anchored position and size delta.
    /// </summary>
    protected override void OnParentChanged()
    {
        BumpHierarchyGeneration();
        if (!HasObject) return;
        var local = LocalPosition;
        if (local != placedLocalPosition)
        {
            var parentRect = ParentRect?.Rect ?? default;
            sizeDelta = size - (anchorMax - anchorMin) * parentRect.Size;
            var anchorPoint = parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
            anchoredPosition = new Vector2(local.X, local.Y) - anchorPoint;
        }
        ParentRect?.MarkLayoutDirty();
        Recalculate();
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        Recalculate();
        foreach (var child in Children)
            if (child is RectTransform rt) rt.Recalculate();
    }

    /// <summary>Asks the node's canvas to run the layout again before the next draw or pointer pass.</summary>
    public void MarkLayoutDirty()
    {
        var canvas = Canvas;
        if (canvas != null) canvas.MarkLayoutDirty();
    }

    public override string ToString() => $"{SceneObject.Name} rect {Rect}";
}
