using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>One pointer's state as the handlers see it (positions are screen points, y up).</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId, PointerButton button)
    {
        PointerId = pointerId;
        Button = button;
    }

    /// <summary>-1 for the mouse, the touch id for a touch.</summary>
    public int PointerId { get; }
    public PointerButton Button { get; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object hit by the UI raycast at the current position.</summary>
    public SceneObject? CurrentHit { get; internal set; }
    /// <summary>The object under the pointer that received the enter event.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (and will take the click).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object being dragged, when a drag handler took the press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>Wheel movement of this frame (positive y scrolls up).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    internal double ClickTime { get; set; }
    /// <summary>Handlers may switch the drag threshold off in their potential-drag callback.</summary>
    public bool UseDragThreshold { get; set; } = true;
    internal bool IsPressed { get; set; }
}
