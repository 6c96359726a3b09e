/*
 * Draws rectangles, clipped fills, text and triangles through UI drawers in one frame, then reads
 * the captured pixels back. The shapes are placed so that single pixels tell which drawer ran
 * last, where the clip cut and whether both triangles of the square were drawn. InkExtent scans
 * the text's rows, so its drawn width can be compared with what TextMeasurer reports.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class Draw2DWindowTests
{
    static readonly Color background = Color.FromBytes(10, 20, 30);

    [DisplayFact]
    public void Ui_drawers_draw_last_in_order_with_clipping_and_text_as_wide_as_measured()
    {
        var (world, window) = WindowCollection.OpenClient();
        using (window)
        {
            window.Background = background;
            var pipeline = RenderPipeline.Of(world);
            const string label = "İstanbul ş ğ ∞ ★";
            const float size = 28;
            // Four texels of four bytes each, for the 2 by 2 texture.
            var cyanPixels = Enumerable.Range(0, 4).SelectMany(_ => new byte[] { 0, 255, 255, 255 }).ToArray();
            var cyan = new Texture(2, 2, cyanPixels, "cyan");
            // Added first but given order 1, so the order value, not the sequence of calls, must
            // decide what lies on top.
            pipeline.AddUiDrawer(() => Draw2D.FillRect(new Rect(0, 0, 100, 100), Color.Red), order: 1);
            // Order 0 runs first, so the red square of order 1 covers the green one where they overlap.
            pipeline.AddUiDrawer(() =>
            {
                Draw2D.FillRect(new Rect(50, 50, 100, 100), Color.Green);
                // The clip spans x 200 to 240 and y 0 to 40, while the blue fill runs from 180 to
                // 280 and down to 100. Only (220, 20) of the three pixels tested is inside both.
                Draw2D.PushClip(new Rect(200, 0, 40, 40));
                Draw2D.FillRect(new Rect(180, 0, 100, 100), Color.Blue);
                Draw2D.PopClip();
                Draw2D.Text(label, new Vector2(20, 200), size, FontStyle.Bold, Color.White);
                // A textured square of two triangles after text (another texture), then an untextured triangle.
                Vector2[] corners = [new(300, 100), new(360, 100), new(360, 160), new(300, 160)];
                Draw2D.Triangles(corners, [0, 1, 2, 0, 2, 3], uvs: [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], texture: cyan);
                Draw2D.Triangles([new(400, 100), new(460, 100), new(400, 160)], [0, 1, 2], [Color.Yellow, Color.Yellow, Color.Yellow]);
            });
            var capture = window.CaptureNextFrame(WindowCollection.ArtefactPath("draw2d.png"));
            world.RunFrames(1);
            Assert.True(capture.IsReady);

            // (75, 75) lies in both squares, (125, 125) only in the green one.
            Assert.Equal(Color.Red, capture.PixelAt(75, 75));
            Assert.Equal(Color.Green, capture.PixelAt(125, 125));
            Assert.Equal(Color.Blue, capture.PixelAt(220, 20));
            Assert.Equal(background, capture.PixelAt(260, 20)); // clipped away
            Assert.Equal(background, capture.PixelAt(220, 60));

            Assert.Equal(Color.FromBytes(0, 255, 255), capture.PixelAt(310, 150)); // the square's second triangle
            // The first triangle covers the upper right half, above the diagonal from (300, 100)
            // to (360, 160).
            Assert.Equal(Color.FromBytes(0, 255, 255), capture.PixelAt(350, 110));
            Assert.Equal(Color.Yellow.ToBytes(), capture.PixelAt(410, 110).ToBytes());

            var (left, right) = InkExtent(capture, 200, 200 + (int)TextMeasurer.LineHeight(size, FontStyle.Bold));
            var measured = TextMeasurer.MeasureWidth(label, size, FontStyle.Bold);
            // The text starts at x = 20, so its first ink may lie from one column before that to
            // four after.
            Assert.InRange(left, 19, 24);
            // The last glyph's ink ends a little before its advance.
            Assert.InRange(right - 20, measured - 6, measured + 1);
        }
    }

    /// <summary>The first and last columns with anything but the background between two rows.</summary>
    static (int left, int right) InkExtent(ScreenCapture capture, int top, int bottom)
    {
        // Start values that any ink replaces; if nothing was drawn, they stay and fail the
        // caller's range checks.
        int left = int.MaxValue, right = -1;
        for (var y = top; y < bottom; y++)
            for (var x = 0; x < capture.Width; x++)
                if (capture.PixelAt(x, y) != background) { left = System.Math.Min(left, x); right = System.Math.Max(right, x); }
        return (left, right);
    }
}
