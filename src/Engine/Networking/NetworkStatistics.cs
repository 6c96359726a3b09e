using System.Diagnostics;

namespace Zav.Engine.Networking;

/// <summary>
/// What one side of a world's network costs: moving averages of its receive and send phases,
/// the measured tick rate and the traffic per message type (messages and bytes, both ways).
/// </summary>
public sealed class NetworkStatistics
{
    const double Smoothing = 0.05;
    readonly Dictionary<string, MessageTraffic> sent = new(StringComparer.Ordinal);
    readonly Dictionary<string, MessageTraffic> received = new(StringComparer.Ordinal);
    readonly Stopwatch phase = new();
    double receiveMs;
    double tickWindowStart = double.NaN;
    int ticksInWindow;

    /// <summary>Moving average of the receive phase, in milliseconds.</summary>
    public double receiveEmaMs { get; private set; }
    /// <summary>Moving average of the send phase, in milliseconds.</summary>
    public double sendEmaMs { get; private set; }
    /// <summary>Moving average of both phases of a frame together, in milliseconds.</summary>
    public double fullUpdateEmaMs { get; private set; }
    /// <summary>Frames per second the layer saw in the last whole second of real time.</summary>
    public int actualTickRate { get; private set; }

    public IReadOnlyDictionary<string, MessageTraffic> Sent => sent;
    public IReadOnlyDictionary<string, MessageTraffic> Received => received;

    internal void BeginPhase() => phase.Restart();

    // The server's send phase in its parts, for the tools that weigh them against one another.
    // Wall time unless a tool sets the clock (the network benchmark: the thread's processor time).
    internal Func<double> partClock = () => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    double partStart;

    /// <summary>Of the last send phase, in milliseconds by <see cref="partClock"/>: writing the changed state into the observers' batches.</summary>
    internal double lastStateMs { get; private set; }
    /// <summary>The interest rebuild and the spawns and despawns it queued.</summary>
    internal double lastInterestMs { get; private set; }
    /// <summary>Handing every connection's batch to the transport.</summary>
    internal double lastHandOverMs { get; private set; }

    internal void BeginParts() => partStart = partClock();
    internal void EndStatePart() => lastStateMs = NextPart();
    internal void EndInterestPart() => lastInterestMs = NextPart();
    internal void EndHandOverPart() => lastHandOverMs = NextPart();

    double NextPart()
    {
        var now = partClock();
        var part = now - partStart;
        partStart = now;
        return part;
    }

    internal void EndReceive()
    {
        receiveMs = phase.Elapsed.TotalMilliseconds;
        receiveEmaMs = Smooth(receiveEmaMs, receiveMs);
    }

    /// <summary>The receive and send phases of the last frame together, in milliseconds.</summary>
    internal double lastFrameMs { get; private set; }

    internal void EndSend(double realSeconds)
    {
        var sendMs = phase.Elapsed.TotalMilliseconds;
        lastFrameMs = receiveMs + sendMs;
        sendEmaMs = Smooth(sendEmaMs, sendMs);
        fullUpdateEmaMs = Smooth(fullUpdateEmaMs, receiveMs + sendMs);
        CountTick(realSeconds);
    }

    void CountTick(double realSeconds)
    {
        if (double.IsNaN(tickWindowStart)) tickWindowStart = realSeconds;
        ticksInWindow++;
        if (realSeconds - tickWindowStart < 1) return;
        actualTickRate = (int)System.Math.Round(ticksInWindow / (realSeconds - tickWindowStart));
        tickWindowStart = realSeconds;
        ticksInWindow = 0;
    }

    internal void CountSent(string message, int bytes, int times = 1) => Count(sent, message, bytes, times);
    internal void CountReceived(string message, int bytes) => Count(received, message, bytes, 1);

    /// <summary>Adds messages of one type counted elsewhere, with their bytes.</summary>
    internal void CountSentTotals(string message, long messages, long bytes)
    {
        sent.TryGetValue(message, out var traffic);
        sent[message] = new MessageTraffic(traffic.Messages + messages, traffic.Bytes + bytes);
    }

    static void Count(Dictionary<string, MessageTraffic> table, string message, int bytes, int times)
    {
        table.TryGetValue(message, out var traffic);
        table[message] = new MessageTraffic(traffic.Messages + times, traffic.Bytes + (long)bytes * times);
    }

    static double Smooth(double average, double sample) => average == 0 ? sample : average + (sample - average) * Smoothing;
}
