using System.Numerics;
using Zav.Engine.Input;

namespace Zav.Engine.UI;

/// <summary>
/// The raw input the UI reads in a frame: mouse, touches, keys and typed characters. A source
/// (the window's input layer, or a test) fills it before the UI's pass; the per-frame parts are
/// cleared after it. Screen positions have y upwards from the lower-left corner.
/// </summary>
public sealed class UiInput
{
    readonly bool[] held = new bool[3];
    readonly bool[] pressed = new bool[3];
    readonly bool[] released = new bool[3];

    public Vector2 MousePosition { get; set; }
    /// <summary>False on touch-only devices: the mouse then neither hovers nor clicks.</summary>
    public bool MousePresent { get; set; } = true;
    /// <summary>Wheel movement this frame (positive y scrolls up).</summary>
    public Vector2 Scroll { get; set; }
    public List<UiTouch> Touches { get; } = new();
    public List<UiKey> KeysPressed { get; } = new();
    /// <summary>Characters typed this frame, in order (already composed Unicode).</summary>
    public List<char> TypedCharacters { get; } = new();
    public bool Control { get; set; }
    public bool Shift { get; set; }
    /// <summary>The system clipboard; tests use a plain string.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public bool GetButtonDown(PointerButton button) => pressed[(int)button];
    public bool GetButtonUp(PointerButton button) => released[(int)button];
    public bool AnyButtonHeld => held[0] || held[1] || held[2];

    /// <summary>Records a press or release; a press and a release in one frame both count.</summary>
    public void SetButton(PointerButton button, bool down)
    {
        var i = (int)button;
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    public void TypeText(string text)
    {
        foreach (var c in text) TypedCharacters.Add(c);
    }

    /// <summary>Forgets what only counts for one frame.</summary>
    public void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Scroll = Vector2.Zero;
        KeysPressed.Clear();
        TypedCharacters.Clear();
        for (var i = Touches.Count - 1; i >= 0; i--)
        {
            if (Touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) Touches.RemoveAt(i);
            else Touches[i] = Touches[i] with { Phase = TouchPhase.Stationary };
        }
    }
}
