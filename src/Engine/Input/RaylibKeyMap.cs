/*
 * Pairs the engine's key codes with Raylib's keys and mouse buttons in two tables built once, when
 * the class is first used. RaylibInputSource walks both tables on each sample to ask Raylib what
 * is down, and turns the key table round to translate queued key presses. A code without a pair
 * here is therefore never reported held by that source.
 */
using Raylib_cs;

namespace Zav.Engine.Input;

/// <summary>The game's key codes and the graphics library's keys and mouse buttons they stand for.</summary>
internal static class RaylibKeyMap
{
    /// <summary>
    /// Each Raylib key may appear only once, because RaylibInputSource builds a dictionary keyed by
    /// it and a duplicate would throw there.
    /// </summary>
    public static readonly IReadOnlyList<(KeyCode code, KeyboardKey key)> Keys = BuildKeys();

    /// <summary>
    /// The order of the codes fixes the button numbers game code uses: GetMouseButton(1) asks for
    /// Mouse0 + 1, which is Mouse1, the right button.
    /// </summary>
    public static readonly IReadOnlyList<(KeyCode code, MouseButton button)> MouseButtons =
    [
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
        (KeyCode.Mouse3, MouseButton.Side), (KeyCode.Mouse4, MouseButton.Extra), (KeyCode.Mouse5, MouseButton.Forward),
        (KeyCode.Mouse6, MouseButton.Back),
    ];

    static List<(KeyCode, KeyboardKey)> BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>();
        // Adding an offset works because both enums number these keys consecutively: i = 2 gives
        // 97 + 2 = 99, KeyCode.C, beside KeyboardKey.C.
        for (var i = 0; i < 26; i++) keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Ends at F12 (282 + 11 = 293), so F13 to F15 get no pair.
        for (var i = 0; i < 12; i++) keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // These are paired by name, since the two enums don't share one order here. Codes for
        // shifted characters, such as Exclaim or Colon, have no pair; such characters arrive as
        // typed text instead.
        keys.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
        ]);
        return keys;
    }
}
