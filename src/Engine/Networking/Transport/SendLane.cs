using System.Collections.Concurrent;
using System.Diagnostics;
using LiteNetLib;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// A thread of its own that hands a server's packets to LiteNetLib. Cutting a busy frame's
/// megabytes into fragments and queueing them costs the world's thread milliseconds; here the
/// world only copies each packet once and goes on. One thread takes the work in the order it was
/// given, so every peer still gets its packets in the order they were sent.
/// <para>
/// The lane stays at most a frame behind: a world that gives a frame's packets faster than
/// LiteNetLib takes them waits at its flush for the frame before's to be taken. An overloaded
/// server so runs slower frames instead of piling copies up until the memory runs out.
/// </para>
/// <para>
/// What LiteNetLib then queues for the peers is bounded by <see cref="SendBacklog"/>.
/// </para>
/// </summary>
internal sealed class SendLane : IDisposable
{
    enum WorkKind : byte { Packet, Flush, Mark }

    readonly record struct Work(WorkKind Kind, NetPeer? Peer, byte[]? Bytes, int Length, DeliveryMethod Method = DeliveryMethod.ReliableOrdered, ManualResetEventSlim? Reached = null);

    readonly NetManager manager;
    readonly SendBacklog backlog;
    readonly ConcurrentQueue<Work> queue = new();
    // Copies of a packet's size or less come back here once handed over: a busy frame's
    // megabytes would otherwise be as many new arrays for the collector.
    readonly ConcurrentQueue<byte[]> spareCopies = new();
    readonly SemaphoreSlim wake = new(0);
    readonly Thread thread;
    int wakePending;
    volatile bool stopping;
    long busyTicks;
    // Flushes given by the world and handed over by the lane; the world waits on caughtUp when
    // it would get more than FlushesAhead in front.
    const int FlushesAhead = 1;
    int flushesGiven, flushesHandedOver;
    readonly ManualResetEventSlim caughtUp = new(false);
    readonly RateLimitedLog behindLog = new();

    /// <summary>The size of the copies kept for reuse: a connection's batch, which closes at this size unless one message is larger.</summary>
    const int CopySize = NetworkProtocol.PacketSoftLimit;

    public SendLane(NetManager manager, SendBacklog backlog)
    {
        this.manager = manager;
        this.backlog = backlog;
        thread = new Thread(Run) { IsBackground = true, Name = "Zav send lane" };
        thread.Start();
    }

    public void Send(NetPeer peer, ReadOnlySpan<byte> packet, DeliveryMethod method)
    {
        var bytes = packet.Length <= CopySize && spareCopies.TryDequeue(out var spare) ? spare : new byte[System.Math.Max(packet.Length, CopySize)];
        packet.CopyTo(bytes);
        Give(new Work(WorkKind.Packet, peer, bytes, packet.Length, method));
    }

    /// <summary>
    /// Wakes LiteNetLib's own thread once everything given before has been handed over; returns
    /// once the flush before this one has been (see the class's remarks).
    /// </summary>
    public void Flush()
    {
        Give(new Work(WorkKind.Flush, null, null, 0));
        flushesGiven++;
        if (flushesGiven - Volatile.Read(ref flushesHandedOver) > FlushesAhead) WaitToCatchUp();
    }

    /// <summary>The time this thread has spent handing work over since it started.</summary>
    public double BusyMs => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref busyTicks)).TotalMilliseconds;

    /// <summary>The flushes given that the lane has not yet handed over (tests).</summary>
    internal int FlushesBehind => flushesGiven - Volatile.Read(ref flushesHandedOver);

    void WaitToCatchUp()
    {
        var started = Stopwatch.GetTimestamp();
        while (!stopping && flushesGiven - Volatile.Read(ref flushesHandedOver) > FlushesAhead)
        {
            // Reset before the second look, so a hand-over between the look and the wait still wakes it.
            caughtUp.Reset();
            if (flushesGiven - Volatile.Read(ref flushesHandedOver) <= FlushesAhead) break;
            caughtUp.Wait();
        }
        behindLog.Write(LogLevel.Warning, "behind", Stopwatch.GetElapsedTime(started).TotalMilliseconds,
            static ms => $"[Net] sending falls behind: the world waited {ms:F1} ms for LiteNetLib to take the frame before's packets",
            Stopwatch.GetElapsedTime(0).TotalSeconds);
    }

    /// <summary>Returns once everything given before has been handed over (benchmarks: a frame's whole cost).</summary>
    public void WaitUntilHandedOver()
    {
        using var reached = new ManualResetEventSlim();
        Give(new Work(WorkKind.Mark, null, null, 0, Reached: reached));
        if (!stopping) reached.Wait();
    }

    // Waking the thread is a system call: a sleeping thread that woke for every packet would cost the
    // world's thread more than the hand-over it takes off it. It wakes for a handful of packets and
    // for the frame's flush.
    const int PacketsPerWake = 32;
    int givenSinceWake;

    void Give(Work work)
    {
        if (stopping) return;
        queue.Enqueue(work);
        if (work.Kind == WorkKind.Packet && ++givenSinceWake < PacketsPerWake) return;
        givenSinceWake = 0;
        if (Interlocked.CompareExchange(ref wakePending, 1, 0) == 0) wake.Release();
    }

    void Run()
    {
        while (true)
        {
            wake.Wait();
            // Cleared before the queue is drained: work given during the drain wakes the thread again.
            Volatile.Write(ref wakePending, 0);
            var started = Stopwatch.GetTimestamp();
            while (queue.TryDequeue(out var work)) HandOver(work);
            Interlocked.Add(ref busyTicks, Stopwatch.GetTimestamp() - started);
            if (stopping && queue.IsEmpty) return;
        }
    }

    void HandOver(Work work)
    {
        try
        {
            switch (work.Kind)
            {
                // A peer disconnected since its packet was given takes nothing more.
                case WorkKind.Packet when work.Peer!.ConnectionState == ConnectionState.Connected:
                    work.Peer.Send(work.Bytes!, 0, work.Length, work.Method);
                    backlog.Sent(work.Peer, work.Method);
                    break;
                case WorkKind.Packet: backlog.Forget(work.Peer); break;
                case WorkKind.Flush:
                    backlog.ShedIfOverBudget();
                    manager.TriggerUpdate();
                    Interlocked.Increment(ref flushesHandedOver);
                    caughtUp.Set();
                    break;
                case WorkKind.Mark: work.Reached!.Set(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[Net] handing a packet to peer {work.Peer?.Id} failed: {e.Message}");
        }
        finally
        {
            if (work.Kind == WorkKind.Packet && work.Bytes!.Length == CopySize) spareCopies.Enqueue(work.Bytes);
        }
    }

    /// <summary>Hands over what was given, then ends the thread; work given after is dropped.</summary>
    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        wake.Release();
        caughtUp.Set();
        thread.Join();
        wake.Dispose();
        caughtUp.Dispose();
    }
}
