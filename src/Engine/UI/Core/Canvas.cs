using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas in screen mode covers the screen (its rectangle is the
/// screen size divided by the scale factor); in world mode its rectangle stays where it was put and
/// is projected by <see cref="Camera"/>. Nested canvases draw with their parent canvas; switching a
/// nested canvas off hides its subtree. Root canvases draw in <see cref="SortingOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;
    [NotCloned] bool layoutDirty = true;
    [NotCloned] Vector2 appliedScreenSize;
    [NotCloned] float appliedScale;

    int sortingOrder;

    /// <summary>Root canvases draw in this order (higher on top) and take pointer hits from the top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (World != null) UiSystem.Of(World).MarkCanvasOrderDirty();
        }
    }

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; appliedScale = 0; }
    }

    /// <summary>The camera of a world-space canvas, the main camera when not set (screen modes ignore it).</summary>
    public IUiCamera? Camera { get; set; }

    IUiCamera Projection => Camera ?? CameraProjection.Main;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"[UI] canvas \"{Name}\" needs a RectTransform");

    public bool IsRootCanvas => Transform.Parent == null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) == null;

    /// <summary>Canvas units per screen pixel of a screen canvas (set by a <see cref="CanvasScaler"/>, 1 without one).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ComputeScale(UiSystem.Of(World!).ScreenSize) ?? 1f;

    /// <summary>How many layout passes this canvas ran (layout runs only after a change).</summary>
    public int LayoutPasses { get; private set; }

    protected internal override void OnEnable()
    {
        RectTransform.BumpHierarchyGeneration();
        if (World!.IsServer && !World.IsClient)
        {
            Logging.Log.Warning($"[UI] canvas \"{Name}\" is client presentation; a dedicated server neither lays it out nor draws it");
            return;
        }
        UiSystem.Of(World).Register(this);
        appliedScale = 0;
        layoutDirty = true;
    }

    protected internal override void OnDisable()
    {
        RectTransform.BumpHierarchyGeneration();
        if (World != null) UiSystem.Of(World).Unregister(this);
    }

    protected internal override void OnDestroy() => RectTransform.BumpHierarchyGeneration();

    /// <summary>Asks for a layout pass of the root canvas before the next draw or pointer pass.</summary>
    public void MarkLayoutDirty()
    {
        if (rebuilding) return;
        if (!IsRootCanvas)
        {
            var outer = Transform.Parent!.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
            if (outer != null) { outer.MarkLayoutDirty(); return; }
        }
        layoutDirty = true;
    }

    [NotCloned] bool rebuilding;

    /// <summary>Fits a screen canvas to the screen and runs the layout when something changed.</summary>
    internal void UpdateCanvas(Vector2 screenSize)
    {
        if (renderMode != CanvasRenderMode.WorldSpace && IsRootCanvas)
        {
            var scale = ScaleFactor;
            if (scale <= 0) scale = 1;
            if (screenSize != appliedScreenSize || scale != appliedScale)
            {
                appliedScreenSize = screenSize;
                appliedScale = scale;
                var rt = RectTransform;
                rt.LocalScale = new Vector3(scale, scale, 1);
                rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, screenSize / scale);
                rt.LocalRotation = Quaternion.Identity;
                layoutDirty = true;
            }
        }
        if (!layoutDirty) return;
        rebuilding = true;
        LayoutPasses++;
        try { LayoutRebuilder.Rebuild(RectTransform); }
        finally { rebuilding = false; }
        layoutDirty = false;
    }

    /// <summary>Screen point (y up) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var root = RootCanvasOf(this);
        if (root.renderMode == CanvasRenderMode.WorldSpace)
            return root.Projection.WorldToScreen(world) ?? new Vector2(float.NaN);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The world point under a screen point on the plane of a node, or null when the plane is not hit.</summary>
    public Vector3? ScreenToWorld(Vector2 screen, RectTransform onPlaneOf)
    {
        var root = RootCanvasOf(this);
        if (root.renderMode != CanvasRenderMode.WorldSpace) return new Vector3(screen, 0);
        var (origin, direction) = root.Projection.ScreenPointToRay(screen);
        var m = onPlaneOf.LocalToWorldMatrix;
        var planePoint = m.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var denominator = Vector3.Dot(normal, direction);
        if (System.Math.Abs(denominator) < 1e-6f) return null;
        var t = Vector3.Dot(planePoint - origin, normal) / denominator;
        if (t < 0) return null;
        return origin + direction * t;
    }

    static Canvas RootCanvasOf(Canvas c)
    {
        while (!c.IsRootCanvas)
        {
            var outer = c.Transform.Parent!.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
            if (outer == null) break;
            c = outer;
        }
        return c;
    }

    /// <summary>Runs every pending layout pass now (after building rows, before reading their rectangles).</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.UpdateCanvases();
}
