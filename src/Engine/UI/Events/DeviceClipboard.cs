using Raylib_cs;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>The system clipboard while a window is open; an in-memory one otherwise.</summary>
public sealed class DeviceClipboard : IClipboard
{
    readonly MemoryClipboard fallback = new();

    public string GetText() => GraphicsDevice.IsOpen ? Raylib.GetClipboardText_() ?? "" : fallback.GetText();

    public void SetText(string text)
    {
        if (GraphicsDevice.IsOpen) Raylib.SetClipboardText(text ?? "");
        else fallback.SetText(text);
    }
}
