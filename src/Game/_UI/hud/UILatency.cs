using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The ping of the top app bar in milliseconds, coloured by quality, refreshed every second of real time; shown only while connected.</summary>
public sealed class UILatency : Behaviour
{
    public const int GoodMs = 150;
    public const int OkayMs = 250;
    public const float RefreshSeconds = 1;

    public TextLabel? latencyText;
    public Color goodColor = new(0, 1, 0, 1);
    public Color okayColor = new(1, 0.92156863f, 0.015686275f, 1);
    public Color badColor = new(1, 0, 0, 1);
    /// <summary>Taken off the shown value on a pure client; the colour thresholds are set against the value shown.</summary>
    public int displayOffsetMs = 30;
    public float timeleft;

    protected override void Update()
    {
        if (latencyText == null) return;
        var connected = NetworkClient.For(World!).isConnected;
        if (latencyText.Enabled != connected) latencyText.Enabled = connected;
        if (!connected) return;
        timeleft -= GameTime.UnscaledDeltaTime;
        if (timeleft > 0) return;
        timeleft = RefreshSeconds;
        var (text, colour) = Show(NetworkTime.rtt, NetworkServer.For(World!).active);
        latencyText.Text = text;
        latencyText.Color = colour;
    }

    /// <summary>The text and colour of a round trip in seconds, on a host (also the server) or a pure client.</summary>
    public (string text, Color color) Show(double roundTripSeconds, bool alsoServer)
    {
        if (roundTripSeconds <= 0 && !alsoServer) return ("-- MS", goodColor);
        var ms = (int)Math.Round(roundTripSeconds * 1000, MidpointRounding.ToEven);
        if (!alsoServer && displayOffsetMs >= 1) ms = Math.Max(ms - displayOffsetMs, 1);
        var colour = ms < GoodMs ? goodColor : ms >= OkayMs + 1 ? badColor : okayColor;
        return (ms.ToString(CultureInfo.InvariantCulture) + " MS", colour);
    }
}
