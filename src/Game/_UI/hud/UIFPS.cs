/*
 * Sums each frame's own rate until the interval runs out, then writes the mean to the label and
 * starts the next interval.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;

namespace Zav.Game.UI;

/// <summary>The frame rate of the top app bar, "{0:F0} FPS" averaged over half a second and coloured by rate; shown only with the "showFps" setting on.</summary>
public sealed class UIFPS : Behaviour
{
    public TextLabel? fpsText;
    public float updateInterval = 0.5f;
    public float goodThreshold = 90;
    public float okayThreshold = 50;
    public Color goodColor = new(0, 1, 0, 1);
    public Color okayColor = new(1, 0.92156863f, 0.015686275f, 1);
    public Color badColor = new(1, 0, 0, 1);
    public float accum;
    public int frames;
    public float timeleft;

    protected override void Start()
    {
        if (fpsText == null)
        {
            // Disabling the component stops Update, so the error is logged once.
            Log.Error("[UIFPS] FPS Text bileşeni atanmamış!");
            Enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        if (fpsText == null) return;
        var shown = ClientSettings.Current.showFps;
        // Only the label is switched, so Update keeps running and notices when the setting comes
        // back on.
        if (fpsText.Enabled != shown) fpsText.Enabled = shown;
        var delta = GameTime.DeltaTime;
        timeleft -= delta;
        // A delta of 0.02 at scale 1 adds 50; the check avoids dividing by zero.
        if (delta > 0) accum += (float)GameTime.TimeScale / delta;
        frames++;
        if (timeleft > 0) return;
        // This is the mean of the rates, not frames over time: deltas of 0.01 and 0.04 give (100 +
        // 25) / 2 = 62.5, not 40.
        var rate = frames > 0 ? accum / frames : 0;
        fpsText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F0} FPS", rate);
        fpsText.Color = rate >= goodThreshold ? goodColor : rate >= okayThreshold ? okayColor : badColor;
        accum = 0;
        frames = 0;
        timeleft = updateInterval;
    }
}
