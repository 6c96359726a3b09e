using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.Input;

/// <summary>The current world's pointer look (see <see cref="CursorState"/>), for game code.</summary>
public static class Cursor
{
    public static Texture? Image => CursorState.Current.Image;
    public static Vector2 Hotspot => CursorState.Current.Hotspot;
    public static void SetCursor(Texture? image, Vector2 hotspot) => CursorState.Current.Set(image, hotspot);
    public static void Reset() => CursorState.Current.Reset();
}
