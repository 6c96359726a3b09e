/*
 * Clicks a button once through the UI test harness, then checks the callback count and the drawn
 * caption.
 */
using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

public class UiSmokeTests
{
    [Fact]
    public void A_button_on_a_canvas_takes_a_click()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var clicks = 0;
        var button = UiBuilders.Button(canvas.RectTransform, "Ok", 100, 100, 120, 32, () => clicks++);
        // From the top the centre is at 100 + 32 / 2 = 116; CenterOf counts y from the bottom,
        // hence 600 - 116.
        Assert.Equal(new Vector2(160, 600 - 116), ui.CenterOf(button));
        ui.Click(button);
        Assert.Equal(1, clicks);
        var sink = ui.Draw();
        Assert.Contains(sink.Texts, t => t.Text == "Ok");
    }
}
