using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

[Collection(WindowCollection.Name)]
public class UiWindowScreenshotTests
{
    [DisplayFact]
    public void A_sample_window_draws_its_title_rows_input_and_open_drop_down_over_the_rows()
    {
        var (world, window) = WindowCollection.OpenClient(640, 600, "ui screenshot");
        using (window)
        {
            window.Background = Color.FromBytes(22, 78, 120);
            SampleWindow sample;
            using (world.Enter())
            {
                var canvasObject = new Zav.Engine.Core.SceneObject("Canvas", new RectTransform());
                var canvas = canvasObject.AddComponent<Canvas>();
                sample = SampleWindow.Build(canvas, 50);
            }
            world.RunFrames(2);
            using (world.Enter())
            {
                sample.Input.Text = "Şişli'de çiğ köfte ığdır";
                sample.Input.ActivateInputField();
                sample.Input.CaretBlinkRate = 0;
                sample.Dropdown.Show();
            }
            var capture = window.CaptureNextFrame(WindowCollection.ArtefactPath("ui-sample-window.png"));
            world.RunFrames(2);
            Assert.True(capture.IsReady);

            // GUI pixels: origin top-left. The window sits at (40, 30).
            Assert.Equal(SampleWindow.TitleColor, capture.PixelAt(40 + 420, 30 + 30));
            Assert.Equal(SampleWindow.WindowColor, capture.PixelAt(45, 30 + 85));

            // Row texts are drawn: the first row's text area has ink besides its background.
            var rowTop = 30 + 92;
            Assert.True(InkPixels(capture, 40 + 12 + 8, rowTop + 5, 200, 20, SampleWindow.RowColor) > 100);
            // Rows below the viewport are clipped: the window colour shows under the scroll view.
            Assert.Equal(SampleWindow.WindowColor, capture.PixelAt(45, 30 + 515));

            // The open list covers the rows it overlaps.
            var listLeft = 40 + 330;
            var listTop = 30 + 48 + 34;
            Assert.Equal(SampleWindow.ListColor, capture.PixelAt(listLeft + 2, listTop + 2));
            Assert.Equal(SampleWindow.ListColor, capture.PixelAt(listLeft + 170, listTop + 60));
            Assert.True(InkPixels(capture, listLeft + 12, listTop + 9, 120, 20, SampleWindow.ListColor) > 40);

            // The focused input shows its caret after the text.
            var caretX = 40 + 12 + 8 + (int)Zav.Engine.Text.TextMeasurer.MeasureWidth(sample.Input.Text, 15, Zav.Engine.Text.FontStyle.Regular);
            Assert.Equal(sample.Input.CaretColor.ToBytes(), capture.PixelAt(caretX, 30 + 48 + 16).ToBytes());

            // The input's Turkish text is drawn.
            Assert.True(InkPixels(capture, 40 + 12 + 8, 30 + 48 + 7, 200, 20, Color.FromBytes(12, 17, 19)) > 100);
        }
    }

    /// <summary>How many pixels in the box differ from the background colour.</summary>
    static int InkPixels(ScreenCapture capture, int x, int y, int w, int h, Color background)
    {
        var count = 0;
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                if (capture.PixelAt(i, j) != background) count++;
        return count;
    }
}
