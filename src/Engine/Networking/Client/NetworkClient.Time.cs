namespace Zav.Engine.Networking;

public sealed partial class NetworkClient
{
    const double PingInterval = 2;
    const double Smoothing = 0.25;
    /// <summary>How far a sample may disagree with the estimate before it is taken whole instead of smoothed in.</summary>
    const double ResyncSeconds = 0.5;
    double lastPingTime = double.NegativeInfinity;
    bool hasTimeSample;

    /// <summary>Smoothed round trip to the server, in seconds.</summary>
    public double rtt { get; private set; }
    /// <summary>Server clock minus this world's clock, in seconds.</summary>
    public double serverTimeOffset { get; private set; }

    void PingIfDue()
    {
        if (isHostClient) return;
        var now = NetworkTime.LocalTimeOf(world);
        if (now - lastPingTime < PingInterval) return;
        lastPingTime = now;
        connection!.Send(new NetworkPingMessage { clientTime = now });
    }

    void ForgetTimeSamples()
    {
        hasTimeSample = false;
        rtt = 0;
        serverTimeOffset = 0;
    }

    void OnPong(NetworkPongMessage message)
    {
        var now = NetworkTime.LocalTimeOf(world);
        var sample = now - message.clientTime;
        if (sample < 0 || double.IsNaN(sample) || double.IsNaN(message.serverTime)) return;
        var offset = message.serverTime + sample / 2 - now;
        // Game time counts at most a third of a second per frame, so a stalled client loses whole seconds
        // against the server; smoothing that in would leave cooldowns seconds wrong for many pings. A gap
        // wider than the sample's own round trip cannot come from path delay.
        if (!hasTimeSample || Math.Abs(offset - serverTimeOffset) > Math.Max(ResyncSeconds, sample))
        {
            hasTimeSample = true;
            rtt = sample;
            serverTimeOffset = offset;
            return;
        }
        rtt += (sample - rtt) * Smoothing;
        serverTimeOffset += (offset - serverTimeOffset) * Smoothing;
    }
}
