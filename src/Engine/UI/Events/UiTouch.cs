using System.Numerics;

namespace Zav.Engine.UI;

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One touch point this frame (screen position with y up).</summary>
public readonly record struct UiTouch(int Id, Vector2 Position, TouchPhase Phase);
