using Raylib_cs;
using Zav.Engine.Core;
using Zav.Engine.Input;

namespace Zav.Engine.Rendering;

/// <summary>
/// Draws a world's cursor image over everything else, its hotspot on the pointer, and keeps the
/// system cursor hidden exactly while an image stands in for it.
/// </summary>
internal static class CursorDrawer
{
    public static void Draw(World world)
    {
        var cursor = CursorState.Of(world);
        var image = cursor.Image;
        ShowSystemCursor(image == null);
        if (image == null) return;
        var pointer = Screen.ToGui(InputState.Of(world).MousePosition) - cursor.Hotspot;
        Draw2D.Texture(image, new Rect(pointer.X, pointer.Y, image.Width, image.Height), Color.White);
    }

    static void ShowSystemCursor(bool show)
    {
        if (!GraphicsDevice.IsOpen || Raylib.IsCursorHidden() != show) return;
        if (show) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
