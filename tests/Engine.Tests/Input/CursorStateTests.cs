/*
 * Checks the cursor state a world keeps, both directly through CursorState.Of and through the
 * static Cursor, which acts on whichever world is entered. Setting an image stores it with its
 * hotspot; a null image means the system cursor, and then the hotspot is zero as well.
 */
using System.Numerics;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Input;

public class CursorStateTests
{
    static readonly Texture Arrow = new(4, 4, name: "arrow");

    [Fact]
    public void An_image_stands_in_with_its_hotspot_until_a_reset_or_a_missing_image_brings_the_system_cursor_back()
    {
        var world = TestWorld.Create("cursor");
        var cursor = CursorState.Of(world);
        Assert.Null(cursor.Image);

        cursor.Set(Arrow, new Vector2(1, 2));
        Assert.Equal((Arrow, new Vector2(1, 2)), (cursor.Image, cursor.Hotspot));
        cursor.Reset();
        Assert.Equal((null, Vector2.Zero), (cursor.Image, cursor.Hotspot));

        cursor.Set(Arrow, new Vector2(3, 3));
        // The hotspot given with a missing image is ignored: (3, 3) must not survive as an offset
        // for the system cursor.
        cursor.Set(null, new Vector2(3, 3));
        Assert.Equal((null, Vector2.Zero), (cursor.Image, cursor.Hotspot));
    }

    [Fact]
    public void Each_world_has_its_own_cursor_and_the_static_one_is_the_current_worlds()
    {
        var first = TestWorld.Create("cursor-a");
        var second = TestWorld.Create("cursor-b");
        using (first.Enter()) Cursor.SetCursor(Arrow, new Vector2(2, 0));
        Assert.Same(Arrow, CursorState.Of(first).Image);
        Assert.Null(CursorState.Of(second).Image);
        // The first world's image is still set here, so null proves that the static cursor looks
        // at the entered world.
        using (second.Enter()) Assert.Null(Cursor.Image);
        using (first.Enter())
        {
            Assert.Equal(new Vector2(2, 0), Cursor.Hotspot);
            Cursor.Reset();
        }
        Assert.Null(CursorState.Of(first).Image);
    }
}
