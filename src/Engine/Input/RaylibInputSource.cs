using System.Text;
using Raylib_cs;
using Zav.Engine.Rendering;

namespace Zav.Engine.Input;

/// <summary>
/// The window's keyboard and mouse. On the desktop a held left button also stands for finger 0,
/// so touch code can be tried with a mouse.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    readonly StringBuilder typed = new();

    public void Sample(InputFrame frame)
    {
        if (!GraphicsDevice.IsOpen) return;
        foreach (var (code, key) in RaylibKeyMap.Keys) if (Raylib.IsKeyDown(key)) frame.Held.Add(code);
        foreach (var (code, button) in RaylibKeyMap.MouseButtons) if (Raylib.IsMouseButtonDown(button)) frame.Held.Add(code);
        var gui = Raylib.GetMousePosition() * (Screen.Width / (float)System.Math.Max(1, Raylib.GetScreenWidth()));
        frame.MousePosition = Screen.FromGui(gui);
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        frame.Typed = typed.ToString();
        if (frame.Held.Contains(KeyCode.Mouse0)) frame.Fingers[0] = frame.MousePosition;
    }
}
