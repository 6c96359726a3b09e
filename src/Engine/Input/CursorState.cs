using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.Input;

/// <summary>
/// The pointer's look in a world: the system cursor, or an image drawn in its place with the
/// image's hotspot (pixels from its top-left) on the pointer. The window draws the image over the
/// UI each frame and hides the system cursor meanwhile; a headless world only keeps the state.
/// </summary>
public sealed class CursorState
{
    static readonly WorldLocal<CursorState> perWorld = new(() => new CursorState());

    public static CursorState Of(World world) => perWorld.Get(world);

    public static CursorState Current => perWorld.Value;

    /// <summary>The image in place of the system cursor; none for the system cursor.</summary>
    public Texture? Image { get; private set; }

    /// <summary>The image's point that lies on the pointer, in pixels from its top-left corner.</summary>
    public Vector2 Hotspot { get; private set; }

    /// <summary>Draws the image in place of the system cursor; none resets to the system cursor.</summary>
    public void Set(Texture? image, Vector2 hotspot)
    {
        if (image == null)
        {
            Reset();
            return;
        }
        Image = image;
        Hotspot = hotspot;
    }

    /// <summary>Back to the system cursor: no image, hotspot (0, 0).</summary>
    public void Reset()
    {
        Image = null;
        Hotspot = Vector2.Zero;
    }
}
