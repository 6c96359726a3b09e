using System.Numerics;
using System.Text;
using Raylib_cs;
using Zav.Engine.Rendering;

namespace Zav.Engine.Input;

/// <summary>
/// The window's keyboard and mouse. On the desktop a held left button also stands for finger 0,
/// so touch code can be tried with a mouse. What the graphics library reported at each of its
/// polls since the last frame is gathered, so a click or key press released again before the
/// frame is sampled still counts: held for that one frame.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    static readonly Dictionary<KeyboardKey, KeyCode> codesByKey = RaylibKeyMap.Keys.ToDictionary(k => k.key, k => k.code);

    readonly StringBuilder typed = new();
    readonly HashSet<KeyCode> seenDown = new();
    Vector2 scroll;

    public void Sample(InputFrame frame)
    {
        if (!GraphicsDevice.IsOpen) return;
        Gather();
        foreach (var (code, key) in RaylibKeyMap.Keys) if (Raylib.IsKeyDown(key)) frame.Held.Add(code);
        foreach (var (code, button) in RaylibKeyMap.MouseButtons) if (Raylib.IsMouseButtonDown(button)) frame.Held.Add(code);
        frame.Held.UnionWith(seenDown);
        var gui = Raylib.GetMousePosition() * (Screen.Width / (float)System.Math.Max(1, Raylib.GetScreenWidth()));
        frame.MousePosition = Screen.FromGui(gui);
        frame.Scroll = scroll;
        frame.Typed = typed.ToString();
        seenDown.Clear();
        typed.Clear();
        scroll = Vector2.Zero;
        if (frame.Held.Contains(KeyCode.Mouse0)) frame.Fingers[0] = frame.MousePosition;
    }

    /// <summary>
    /// Takes in what the library's last poll reported: pressed keys (queued even when released
    /// again), buttons down, typed characters and the wheel. Called once after every poll.
    /// </summary>
    public void Gather()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (codesByKey.TryGetValue(key, out var code)) seenDown.Add(code);
        foreach (var (code, button) in RaylibKeyMap.MouseButtons) if (Raylib.IsMouseButtonDown(button)) seenDown.Add(code);
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        scroll += Raylib.GetMouseWheelMoveV();
    }
}
