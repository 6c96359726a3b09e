/*
 * Moves a content node by changing its anchored position, driven by drag, wheel, leftover speed,
 * scrollbar or code. Drag, wheel and glide go through MoveContent, which holds back locked axes
 * and applies ClampOffset; the normalised setters work out the position themselves. Both routes
 * end in RaiseIfMoved, which updates the scrollbar and raises OnValueChanged. LateUpdate measures
 * speed during a drag and spends it afterwards. Sizes and edges are compared in the viewport's
 * local space, as returned by Bounds.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A scroll view: the content node moves inside the viewport by wheel or drag (keeping its speed a
/// little after a drag), clamped to its edges. The normalised position is 1 at the top (or left)
/// and 0 at the bottom (or right end).
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NotCloned] bool dragging;
    /// <summary>
    /// Where the press began, in the viewport's local space; together with contentStart it is the
    /// fixed base of the whole drag.
    /// </summary>
    [NotCloned] Vector2 pointerStartLocal;
    [NotCloned] Vector2 contentStart;
    /// <summary>
    /// In content units per second.
    /// </summary>
    [NotCloned] Vector2 velocity;
    [NotCloned] Vector2 previousPosition;
    /// <summary>
    /// NaN equals nothing, so the first comparison in RaiseIfMoved fails and the first move is
    /// reported.
    /// </summary>
    [NotCloned] Vector2 lastNormalized = new(float.NaN);

    public RectTransform? Content { get; set; }
    /// <summary>The clipping window; the scroll view's own node when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Content units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 20f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>A vertical scrollbar kept in step with the content (and moving it when dragged).</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            // Unhooked first, so a replaced scrollbar no longer moves this content.
            verticalScrollbar?.OnValueChanged.RemoveListener(OnScrollbarMoved);
            verticalScrollbar = value;
            verticalScrollbar?.OnValueChanged.AddListener(OnScrollbarMoved);
        }
    }

    Scrollbar? verticalScrollbar;

    /// <summary>Hides the vertical scrollbar while the content fits the viewport and shows it once there is something to scroll.</summary>
    public bool AutoHideVerticalScrollbar { get; set; }

    public Vector2 Velocity => velocity;

    RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- normalised position ----

    public float VerticalNormalizedPosition
    {
        get => Normalized(Axis.Vertical);
        set => SetNormalized(value, Axis.Vertical);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(Axis.Horizontal);
        set => SetNormalized(value, Axis.Horizontal);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, Axis.Horizontal); SetNormalized(value.Y, Axis.Vertical); }
    }

    /// <summary>
    /// Gives 0 when the lower or left edges of content and view line up, and 1 when the upper or
    /// right edges do.
    /// </summary>
    float Normalized(Axis axis)
    {
        if (Content == null) return 0;
        var (view, content) = Bounds();
        var i = (int)axis;
        var contentSize = Get(content.Size, i);
        var viewSize = Get(view.Size, i);
        var contentMin = Get(content.Min, i);
        var viewMin = Get(view.Min, i);
        // Content that fits has nothing hidden to divide by, so the answer is only 1 or 0, by
        // whether its lower or left edge lies beyond the view's.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        // With a view from 0 to 100 and content 300 long starting at -150, this is 150 / 200 =
        // 0.75.
        var n = (viewMin - contentMin) / (contentSize - viewSize);
        // Horizontal reads from the left (0) to the right (1).
        return n;
    }

    void SetNormalized(float value, Axis axis)
    {
        if (Content == null) return;
        // Layout has to be current, or the sizes read by Bounds would be those from before recent
        // changes.
        UiSystem.Of(World!).UpdateCanvases();
        var (view, content) = Bounds();
        var i = (int)axis;
        var hidden = Get(content.Size, i) - Get(view.Size, i);
        // The reverse of Normalized: 0.75 with 200 hidden puts the content's edge at -150. The
        // value is not clamped, so one outside 0 to 1 moves the content past its edge.
        var wantedMin = Get(view.Min, i) - value * hidden;
        var delta = wantedMin - Get(content.Min, i);
        if (System.Math.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (i == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        // Otherwise leftover speed would carry the content away from the position just set.
        velocity = Vector2.Zero;
        RaiseIfMoved();
    }

    static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    /// <summary>Viewport and content rectangles in the viewport's local space.</summary>
    (Rect view, Rect content) Bounds()
    {
        var view = ViewRect;
        var viewRect = view.Rect;
        if (Content == null) return (viewRect, viewRect);
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        Matrix4x4.Invert(view.LocalToWorldMatrix, out var inverse);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, inverse);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (viewRect, Rect.FromMinMax(min, max));
    }

    /// <summary>How far the content must move to sit inside the clamping limits.</summary>
    Vector2 ClampOffset(Vector2 move)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var (view, content) = Bounds();
        var min = content.Min + move;
        var max = content.Max + move;
        var size = content.Size;
        var pivot = Content.Pivot;
        // Content smaller than the view keeps to the side of its pivot.
        var excess = view.Size - size;
        // Pads short content to the view's size, so the edge tests below pin it in place. With 40
        // to spare and pivot Y 1, all 40 go underneath and the content stays at the top; pivot 0.5
        // centres it.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // For example, content whose lower edge is at -5 and is asked to move up 20 would
            // leave a gap of 15 in a view starting at 0, so the offset is -15 and it moves 5.
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    void MoveContent(Vector2 anchored)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // A locked axis keeps its current coordinate whatever the caller asks for.
        if (!Horizontal) anchored.X = current.X;
        if (!Vertical) anchored.Y = current.Y;
        var move = anchored - current;
        move += ClampOffset(move);
        if (move == Vector2.Zero) return;
        Content.AnchoredPosition = current + move;
        RaiseIfMoved();
    }

    void RaiseIfMoved()
    {
        var n = NormalizedPosition;
        if (n == lastNormalized) return;
        // Stored before anyone is told, so a listener that calls back without changing the
        // position ends at the check above.
        lastNormalized = n;
        SyncScrollbar();
        OnValueChanged.Invoke(n);
    }

    void SyncScrollbar()
    {
        if (verticalScrollbar == null || verticalScrollbar.IsDestroyed || Content == null) return;
        var (view, content) = Bounds();
        // Content has to be more than half a unit taller than the view to count as scrollable.
        if (AutoHideVerticalScrollbar) verticalScrollbar.SceneObject.SetActive(content.Height > view.Height + 0.5f);
        // The handle shows the visible share: a view of 100 over content of 400 gives 0.25.
        // Content that fits, or has no height, gives 1.
        verticalScrollbar.Size = content.Height > 0 ? System.Math.Min(1, view.Height / content.Height) : 1;
        // Set without notifying, or the bar would call OnScrollbarMoved and move the content in
        // turn. The clamp matters for unrestricted content, whose position can leave 0 to 1.
        verticalScrollbar.SetValueWithoutNotify(System.Math.Clamp(VerticalNormalizedPosition, 0, 1));
    }

    void OnScrollbarMoved(float value) => VerticalNormalizedPosition = value;

    protected internal override void Start() => SyncScrollbar();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // The listener is not copied with the clone; bind the copy's own scrollbar again.
        var bar = verticalScrollbar;
        // With the field empty, the setter has no listener to remove and only adds the new one.
        verticalScrollbar = null;
        VerticalScrollbar = bar;
    }

    // ---- input ----

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        // Pressing on gliding content stops it, even if no drag follows.
        if (e.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || Content == null || !IsActiveAndEnabled) return;
        UiSystem.Of(World!).UpdateCanvases();
        // Measured from the press and not the present pointer, so the distance covered before the
        // drag was recognised counts too. If the conversion fails, dragging stays false and OnDrag
        // ignores the gesture.
        if (!ViewRect.ScreenPointToLocal(e.PressPosition, out pointerStartLocal)) return;
        contentStart = Content.AnchoredPosition;
        previousPosition = contentStart;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.Button != PointerButton.Left || Content == null) return;
        if (!ViewRect.ScreenPointToLocal(e.Position, out var local)) return;
        // Worked out from the start of the drag each time, so clamped moves do not add up to an
        // error: start 10, pressed at 50, pointer now at 80 gives 40.
        MoveContent(contentStart + (local - pointerStartLocal));
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        UiSystem.Of(World!).UpdateCanvases();
        var delta = e.ScrollDelta;
        // A positive wheel step has to lower the content to reveal what is above: 1 step at
        // sensitivity 20 moves it down 20 units.
        delta.Y *= -1;
        // A view with one scrolling axis takes the stronger of the two deltas, so a plain vertical
        // wheel also drives a horizontal view.
        if (Vertical && !Horizontal && System.Math.Abs(delta.X) > System.Math.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && System.Math.Abs(delta.Y) > System.Math.Abs(delta.X)) delta.X = delta.Y;
        velocity = Vector2.Zero;
        MoveContent(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    [NotCloned] Vector2 syncedContentSize;
    [NotCloned] Vector2 syncedViewSize;

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        // A change of size alters the scrollbar's handle without any move, so RaiseIfMoved would
        // not catch it.
        if (Content.Size != syncedContentSize || ViewRect.Size != syncedViewSize)
        {
            syncedContentSize = Content.Size;
            syncedViewSize = ViewRect.Size;
            SyncScrollbar();
        }
        var dt = GameTime.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (dragging)
        {
            // Smooths the speed over recent frames: at dt 0.02 the newest sample weighs 0.2, and
            // from 0.1 upwards it replaces the old speed.
            if (Inertia && dt > 0) velocity = Vector2.Lerp(velocity, (position - previousPosition) / dt, System.Math.Min(1, dt * 10));
        }
        else if (velocity != Vector2.Zero && Inertia && dt > 0)
        {
            // The power makes the slowing independent of frame rate: at 0.135, a speed of 1000 is
            // 135 after one second, however many frames that took.
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
            var before = Content.AnchoredPosition;
            MoveContent(before + velocity * dt);
            var moved = Content.AnchoredPosition - before;
            // If less than half of the expected step was made, the clamp has stopped the content
            // at an edge, so the speed on that axis ends.
            if (Vertical && System.Math.Abs(moved.Y) < System.Math.Abs(velocity.Y * dt) * 0.5f) velocity.Y = 0;
            if (Horizontal && System.Math.Abs(moved.X) < System.Math.Abs(velocity.X * dt) * 0.5f) velocity.X = 0;
        }
        else if (!Inertia) velocity = Vector2.Zero;
        // Recorded at the end of each update, so the next drag sample covers exactly the movement
        // since this one.
        previousPosition = Content.AnchoredPosition;
    }
}
