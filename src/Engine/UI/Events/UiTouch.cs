using System.Numerics;
using Zav.Engine.Input;

namespace Zav.Engine.UI;

/// <summary>One touch point this frame (screen position with y up).</summary>
public readonly record struct UiTouch(int Id, Vector2 Position, TouchPhase Phase);
