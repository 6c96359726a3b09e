/*
 * Sample copies the world's input state into the UI's input, then adds key repeats on top. One
 * repeating key and its next due time are kept between calls, so the same instance must be sampled
 * frame after frame.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;

namespace Zav.Engine.UI;

/// <summary>
/// Feeds the UI from the world's input layer: the mouse (which also carries a finger on touch
/// screens), the wheel, typed text and the editing keys, with key repeat while Backspace, Delete
/// or an arrow is held.
/// </summary>
public sealed class InputStateSource : IUiInputSource
{
    const double RepeatDelay = 0.5;
    const double RepeatInterval = 0.04;

    static readonly (KeyCode code, UiKey key)[] keys =
    [
        (KeyCode.Return, UiKey.Enter), (KeyCode.KeypadEnter, UiKey.KeypadEnter), (KeyCode.Escape, UiKey.Escape),
        (KeyCode.Tab, UiKey.Tab), (KeyCode.Backspace, UiKey.Backspace), (KeyCode.Delete, UiKey.Delete),
        (KeyCode.LeftArrow, UiKey.Left), (KeyCode.RightArrow, UiKey.Right), (KeyCode.UpArrow, UiKey.Up),
        (KeyCode.DownArrow, UiKey.Down), (KeyCode.Home, UiKey.Home), (KeyCode.End, UiKey.End),
        (KeyCode.A, UiKey.A), (KeyCode.C, UiKey.C), (KeyCode.V, UiKey.V), (KeyCode.X, UiKey.X),
    ];

    static readonly HashSet<UiKey> repeating = [UiKey.Backspace, UiKey.Delete, UiKey.Left, UiKey.Right, UiKey.Up, UiKey.Down];

    readonly World world;
    UiKey heldKey;
    double nextRepeat;

    public InputStateSource(World world) => this.world = world;

    public void Sample(UiInput input)
    {
        var state = InputState.Of(world);
        // Without a source the input is left untouched, so buttons keep the state last set.
        if (state.Source == null) return;
        input.MousePosition = state.MousePosition;
        // Only the held state is passed; SetButton derives presses and releases from its changes.
        for (var b = 0; b < 3; b++) input.SetButton((PointerButton)b, state.GetMouseButton(b));
        input.Scroll = state.MouseScrollDelta;
        input.Control = state.GetKey(KeyCode.LeftControl) || state.GetKey(KeyCode.RightControl);
        input.Shift = state.GetKey(KeyCode.LeftShift) || state.GetKey(KeyCode.RightShift);
        foreach (var c in state.InputString)
            if (!char.IsControl(c)) input.TypedCharacters.Add(c);
        var now = world.Clock.RealtimeSinceStartup;
        foreach (var (code, key) in keys)
        {
            if (state.GetKeyDown(code))
            {
                input.KeysPressed.Add(key);
                // The latest key pressed takes over the repeat. Pressed at 10.0 s, it repeats from
                // 10.5 s and then about every 0.04 s.
                if (repeating.Contains(key)) { heldKey = key; nextRepeat = now + RepeatDelay; }
            }
        }
        if (heldKey != UiKey.None)
        {
            var code = keys.First(k => k.key == heldKey).code;
            // Releasing it ends the repeat, even if another repeating key is still down.
            if (!state.GetKey(code)) heldKey = UiKey.None;
            else if (now >= nextRepeat && !input.KeysPressed.Contains(heldKey))
            {
                input.KeysPressed.Add(heldKey);
                // Counted from now, not from the missed due time, so a slow frame gives one repeat
                // and no burst.
                nextRepeat = now + RepeatInterval;
            }
        }
    }
}
