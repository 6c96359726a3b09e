namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>
    /// The packets the transport still holds for the connections at the window's end: a server whose
    /// links do not take what it sends shows it here long before its frames slow.
    /// </summary>
    public sealed class TransportQueue
    {
        public long packets;
        public int largestForOneConnection;

        public static TransportQueue Of((long total, int largest) queued) => new() { packets = queued.total, largestForOneConnection = queued.largest };
    }
}
