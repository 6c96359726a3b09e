/*
 * Process takes one frame's input in a fixed order: an inactive selection is dropped, then the
 * mouse is handled, then the touches, and last the selected object gets the input. Press, Drag and
 * Release hand a gesture on to one another, from frame to frame, through the PointerEventData kept
 * for each pointer and button. FindUp picks a receiver by walking up the parents, and Send makes
 * the calls. Handlers run in the middle of the pass and may change the selection, so the code
 * reads stored objects again after calling them.
 */
using System.Numerics;
using Zav.Engine.Input;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.UI;

/// <summary>
/// Turns a frame's raw input into pointer, drag, drop, scroll and selection events. A press goes
/// to the nearest pointer-down handler up from the hit object (or the nearest click handler); the
/// click fires on release when the release lands on the same click handler and no drag started
/// on another object. Every handler call checks that its target still lives, so a handler may
/// destroy objects (even immediately) without breaking the pass.
/// </summary>
public sealed class EventSystem
{
    const int MousePointerId = -1;
    const double DoubleClickSeconds = 0.3;

    readonly UiSystem ui;
    /// <summary>
    /// Keyed by button as well as pointer, so the mouse buttons keep separate presses and drags.
    /// Mouse entries stay once made; a touch's entry goes when the touch ends or is cancelled.
    /// </summary>
    readonly Dictionary<(int pointer, PointerButton button), PointerEventData> pointers = new();
    readonly List<Component> handlerBuffer = new();
    readonly List<SceneObject> enterChainOld = new();
    readonly List<SceneObject> enterChainNew = new();
    Vector2 lastMousePosition;
    bool hasMousePosition;

    internal EventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (the focused control), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The UI object under the mouse after the last pass, or null.</summary>
    public SceneObject? HoveredByMouse { get; private set; }

    public void SetSelected(SceneObject? target)
    {
        if (!EngineObject.IsAlive(target)) target = null;
        if (Selected == target) return;
        var old = Selected;
        // Set before any handler runs, so OnDeselect already sees the new selection. If that
        // handler selects something else, the check below fails and the overtaken target gets no
        // OnSelect.
        Selected = target;
        if (EngineObject.IsAlive(old)) Send<IDeselectHandler>(old!, static h => h.OnDeselect());
        if (target != null && Selected == target) Send<ISelectHandler>(target, static h => h.OnSelect());
    }

    /// <summary>Deselects only while no mouse button is held, so a click in progress keeps its target.</summary>
    public void DeselectCarefully()
    {
        if (!ui.Input.AnyButtonHeld) SetSelected(null);
    }

    internal void Process(UiInput input)
    {
        if (Selected != null && !Selected.ActiveInHierarchy) SetSelected(null);
        if (input.MousePresent) ProcessMouse(input);
        foreach (var touch in input.Touches) ProcessTouch(touch);
        // Read afresh after the pointers: a control selected by this frame's press also gets this
        // frame's keys and characters.
        if (EngineObject.IsAlive(Selected))
            Send<IUpdateSelectedHandler>(Selected!, h => h.OnUpdateSelected(input));
    }

    void ProcessMouse(UiInput input)
    {
        var position = input.MousePosition;
        // The first pass has no earlier position, so the delta is zero instead of a jump from the
        // origin.
        var delta = hasMousePosition ? position - lastMousePosition : Vector2.Zero;
        lastMousePosition = position;
        hasMousePosition = true;
        var hit = ui.Raycast(position);
        HoveredByMouse = hit;

        // Only the left button's data carries hover and scroll; PointerEnter stays null in the
        // data of the other two buttons.
        var left = Data(MousePointerId, PointerButton.Left);
        UpdateMove(left, position, delta, hit);
        UpdateEnterExit(left, hit);
        for (var b = 0; b < 3; b++)
        {
            var button = (PointerButton)b;
            var data = b == 0 ? left : Data(MousePointerId, button);
            if (b != 0) UpdateMove(data, position, delta, hit);
            // Down, drag, up is the needed order: a press and release within one frame then still
            // make a whole click.
            if (input.GetButtonDown(button)) Press(data, hit);
            if (data.IsPressed) Drag(data);
            // Cast again because press and drag handlers may have moved, hidden or created objects
            // since the first raycast.
            if (input.GetButtonUp(button)) Release(data, ui.Raycast(position));
        }
        if (input.Scroll != Vector2.Zero && hit != null)
        {
            left.ScrollDelta = input.Scroll;
            SendUp<IScrollHandler>(hit, h => h.OnScroll(left));
            left.ScrollDelta = Vector2.Zero;
        }
    }

    void ProcessTouch(UiTouch touch)
    {
        var data = Data(touch.Id, PointerButton.Left);
        var hit = ui.Raycast(touch.Position);
        // Must be worked out before UpdateMove overwrites data.Position, which still holds the
        // touch's previous place. A touch that just began has no previous place.
        var delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
        UpdateMove(data, touch.Position, delta, hit);
        // Enter and exit are worked out only here and when the touch ends, so a finger sliding off
        // an object leaves it entered until it lifts.
        if (touch.Phase == TouchPhase.Began)
        {
            UpdateEnterExit(data, hit);
            Press(data, hit);
        }
        if (data.IsPressed) Drag(data);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(data, hit);
            // A null hit sends exit to the whole entered chain. It comes after Release, so up,
            // click and drop handlers still see PointerEnter. Removing the entry then lets a
            // reused touch id start fresh.
            UpdateEnterExit(data, null);
            pointers.Remove((touch.Id, PointerButton.Left));
        }
    }

    /// <summary>
    /// Handlers get this same instance each time, so one that keeps it will see its values change
    /// later.
    /// </summary>
    PointerEventData Data(int pointer, PointerButton button)
    {
        if (!pointers.TryGetValue((pointer, button), out var data))
            pointers[(pointer, button)] = data = new PointerEventData(pointer, button);
        return data;
    }

    static void UpdateMove(PointerEventData data, Vector2 position, Vector2 delta, SceneObject? hit)
    {
        data.Position = position;
        data.Delta = delta;
        data.CurrentHit = hit;
    }

    // ---- enter and exit ----

    void UpdateEnterExit(PointerEventData data, SceneObject? hit)
    {
        if (!EngineObject.IsAlive(data.PointerEnter)) data.PointerEnter = null;
        if (data.PointerEnter == hit) return;
        // Only the difference between the two parent chains is told. Moving from child B to child
        // C of the same parent A compares B, A with C, A: B gets exit, C gets enter, A hears
        // nothing.
        Chain(data.PointerEnter, enterChainOld);
        Chain(hit, enterChainNew);
        foreach (var o in enterChainOld)
            if (!enterChainNew.Contains(o) && EngineObject.IsAlive(o)) Send<IPointerExitHandler>(o, h => h.OnPointerExit(data));
        // Switched between the two loops, so exit handlers still see the old object and enter
        // handlers the new one.
        data.PointerEnter = hit;
        foreach (var o in enterChainNew)
            if (!enterChainOld.Contains(o) && EngineObject.IsAlive(o)) Send<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
    }

    static void Chain(SceneObject? from, List<SceneObject> into)
    {
        into.Clear();
        for (var t = from?.Transform; t != null; t = t.Parent) into.Add(t.SceneObject);
    }

    // ---- press, drag, release ----

    void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.EligibleForClick = true;
        data.Dragging = false;
        // Reset at each press, so a potential-drag handler that switches it off does so for that
        // press only.
        data.UseDragThreshold = true;

        // A press here only clears the selection, unless it lands on or below the selected object.
        // Selecting the new object is left to the handlers.
        var selectable = hit == null ? null : FindUp<ISelectHandler>(hit);
        if (selectable != Selected) SetSelected(null);

        SceneObject? press = null;
        if (hit != null)
        {
            press = SendUp<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
            // With no down handler in the chain, a click handler takes the press without a down
            // call, so objects that only handle clicks still work.
            press ??= FindUp<IPointerClickHandler>(hit);
        }
        var now = ui.RealTime;
        if (press != null && press == data.PointerPress && now - data.ClickTime < DoubleClickSeconds) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = press;
        // Searched apart from the press target: in a scrolling list, a button can take the press
        // while the list takes the drag.
        data.PointerDrag = hit == null ? null : FindUp<IDragHandler>(hit);
        if (data.PointerDrag != null)
            Send<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    void Drag(PointerEventData data)
    {
        if (!EngineObject.IsAlive(data.PointerDrag)) { data.PointerDrag = null; return; }
        if (!data.Dragging)
        {
            // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 36
            // + 64 = 100 and just begins the drag.
            var moved = (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!moved && data.UseDragThreshold) return;
            // With the threshold switched off some movement is still needed, but a DragThreshold
            // of 0 makes moved true at once and begins the drag without any.
            if (data.Position == data.PressPosition && !moved) return;
            data.Dragging = true;
            Send<IBeginDragHandler>(data.PointerDrag!, h => h.OnBeginDrag(data));
            // A drag owned by another object takes the gesture over: the pressed object gets its
            // up now and no click later. When both are the same object, it keeps the press and may
            // still be clicked.
            if (data.PointerPress != data.PointerDrag)
            {
                if (EngineObject.IsAlive(data.PointerPress)) Send<IPointerUpHandler>(data.PointerPress!, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        // Runs in the frame the drag begins too, and on each later pass while pressed, even if the
        // pointer stands still.
        if (data.Dragging && EngineObject.IsAlive(data.PointerDrag))
            Send<IDragHandler>(data.PointerDrag!, h => h.OnDrag(data));
    }

    void Release(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = false;
        data.CurrentHit = hit;
        var press = EngineObject.IsAlive(data.PointerPress) ? data.PointerPress : null;
        if (press != null) Send<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        var clickTarget = hit == null ? null : FindUp<IPointerClickHandler>(hit);
        // The click handler nearest the release must be the very object that took the press. If a
        // child's down handler took it and only the parent handles clicks, no click is sent.
        if (press != null && data.EligibleForClick && press == clickTarget && EngineObject.IsAlive(press))
            Send<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        // Drop goes out before end drag, and the drag fields are cleared only after both, so a
        // drop handler can still read PointerDrag.
        if (data.Dragging && hit != null && EngineObject.IsAlive(hit))
            SendUp<IDropHandler>(hit, h => h.OnDrop(data));
        if (data.Dragging && EngineObject.IsAlive(data.PointerDrag))
            Send<IEndDragHandler>(data.PointerDrag!, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
    }

    // ---- dispatch ----

    /// <summary>The nearest object from the start upwards that has a live handler of the kind.</summary>
    public static SceneObject? FindUp<T>(SceneObject start) where T : class, IEventHandler
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour has no on/off state to check, so it counts until
    /// destroyed.
    /// </summary>
    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Sends to the nearest object upwards that handles the event; returns it, or null.</summary>
    SceneObject? SendUp<T>(SceneObject start, Action<T> call) where T : class, IEventHandler
    {
        // The event stops at this one object; ancestors with the same handler are not called.
        var target = FindUp<T>(start);
        if (target != null) Send(target, call);
        return target;
    }

    /// <summary>Calls every live handler of the kind on the object; an exception is logged and the pass goes on.</summary>
    void Send<T>(SceneObject target, Action<T> call) where T : class, IEventHandler
    {
        handlerBuffer.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) handlerBuffer.Add(components[i]);
        if (handlerBuffer.Count == 0) return;
        // A handler may cause another Send, for instance through SetSelected, which refills the
        // shared buffer; the loop therefore needs its own copy.
        var snapshot = handlerBuffer.ToArray();
        foreach (var c in snapshot)
        {
            // Checked again, since an earlier handler in the copy may have destroyed or disabled
            // this one.
            if (!IsLive(c)) continue;
            try { call((T)(object)c); }
            catch (Exception e) { Log.Exception(e, $"[UI] {typeof(T).Name} on \"{target.Name}\":"); }
        }
    }

    /// <summary>Sends an event to one object's handlers (for controls that forward events).</summary>
    public void Execute<T>(SceneObject target, Action<T> call) where T : class, IEventHandler
    {
        if (EngineObject.IsAlive(target)) Send(target, call);
    }
}
