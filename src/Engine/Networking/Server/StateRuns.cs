namespace Zav.Engine.Networking;

/// <summary>
/// The send phase's state frames for each client as runs of the server's shared frame buffer.
/// A frame that follows the client's last one in the buffer lengthens that run (kept on the
/// connection); any other closes it into one list of every client's closed runs, in the order
/// they were closed. Copying that list in order, then the runs still open, hands each client its
/// frames in the order they were written.
/// </summary>
internal sealed class StateRuns
{
    struct Run
    {
        public NetworkConnectionToClient Connection;
        public int Start, Length;
    }

    Run[] closed = new Run[256];
    int closedCount;
    readonly List<NetworkConnectionToClient> open = new();

    public void Add(NetworkConnectionToClient connection, int start, int length)
    {
        if (connection.openRunLength == 0)
        {
            open.Add(connection);
            (connection.openRunStart, connection.openRunLength) = (start, length);
            return;
        }
        if (connection.openRunStart + connection.openRunLength == start)
        {
            connection.openRunLength += length;
            return;
        }
        if (closedCount == closed.Length) Array.Resize(ref closed, closedCount * 2);
        closed[closedCount++] = new Run { Connection = connection, Start = connection.openRunStart, Length = connection.openRunLength };
        (connection.openRunStart, connection.openRunLength) = (start, length);
    }

    /// <summary>Copies every run into its client's batch and forgets them.</summary>
    public void CopyInto(ReadOnlySpan<byte> frames)
    {
        for (var i = 0; i < closedCount; i++)
        {
            ref var run = ref closed[i];
            run.Connection.SendFramedRun(frames.Slice(run.Start, run.Length));
            run.Connection = null!;
        }
        closedCount = 0;
        foreach (var connection in open)
        {
            connection.SendFramedRun(frames.Slice(connection.openRunStart, connection.openRunLength));
            connection.openRunLength = 0;
        }
        open.Clear();
    }
}
