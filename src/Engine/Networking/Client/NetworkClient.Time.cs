namespace Zav.Engine.Networking;

public sealed partial class NetworkClient
{
    const double PingInterval = 2;
    const double Smoothing = 0.25;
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
        if (!hasTimeSample)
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
