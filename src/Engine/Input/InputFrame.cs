using System.Numerics;

namespace Zav.Engine.Input;

/// <summary>What an input source reports for one frame: held keys and buttons, the pointer, the wheel, typed text and fingers.</summary>
public sealed class InputFrame
{
    public HashSet<KeyCode> Held { get; } = new();
    /// <summary>Pixels with the origin at the bottom-left of the screen.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel notches this frame (y up is away from the user).</summary>
    public Vector2 Scroll { get; set; }
    public string Typed { get; set; } = "";
    /// <summary>Positions of the fingers down now, by finger id (screen pixels, origin bottom-left).</summary>
    public Dictionary<int, Vector2> Fingers { get; } = new();
}
