/*
 * Draws a cursor image in a real window and reads pixels from captured frames to check its place,
 * its layering and its removal. A simulated input source fixes the pointer, so the result does not
 * depend on the real mouse. Each capture is requested first and filled by the frame run after it.
 */
using System.Numerics;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class CursorWindowTests
{
    static readonly Color background = Color.FromBytes(10, 20, 30);

    [DisplayFact]
    public void The_cursor_image_is_drawn_over_the_ui_with_its_hotspot_on_the_pointer_until_it_is_reset()
    {
        var (world, window) = WindowCollection.OpenClient();
        using (window)
        {
            window.Background = background;
            // The point is given in GUI coordinates, the ones the drawer's rectangle uses, and
            // converted to the input's screen coordinates.
            var pointer = new SimulatedInput { MousePosition = Screen.FromGui(new Vector2(100, 80)) };
            InputState.Of(world).Source = pointer;
            // A UI drawer under the pointer: the cursor must come after it.
            RenderPipeline.Of(world).AddUiDrawer(() => Draw2D.FillRect(new Rect(80, 60, 60, 60), Color.Green), order: 10_000);
            // 16 * 16 pixels of four bytes each, red, green, blue and alpha.
            var magenta = Enumerable.Range(0, 16 * 16).SelectMany(_ => new byte[] { 255, 0, 255, 255 }).ToArray();
            CursorState.Of(world).Set(new Texture(16, 16, magenta, "cursor"), new Vector2(4, 6));

            var drawn = window.CaptureNextFrame(WindowCollection.ArtefactPath("cursor-image.png"));
            world.RunFrames(1);
            Assert.True(drawn.IsReady);
            // The image's top-left lies at the pointer less the hotspot: (96, 74) to (111, 89).
            Assert.Equal(Color.FromBytes(255, 0, 255), drawn.PixelAt(97, 75));
            Assert.Equal(Color.FromBytes(255, 0, 255), drawn.PixelAt(110, 88));
            // Just outside the image to the left, right and below, the green rectangle must still
            // show.
            Assert.Equal(Color.Green, drawn.PixelAt(94, 75));
            Assert.Equal(Color.Green, drawn.PixelAt(113, 88));
            Assert.Equal(Color.Green, drawn.PixelAt(100, 91));

            CursorState.Of(world).Reset();
            var reset = window.CaptureNextFrame(WindowCollection.ArtefactPath("cursor-reset.png"));
            world.RunFrames(1);
            Assert.True(reset.IsReady);
            // This pixel lay under the image before the reset.
            Assert.Equal(Color.Green, reset.PixelAt(100, 80));
        }
        world.Quit();
    }
}
