using System.Diagnostics;
using LiteNetLib;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// Bounds what LiteNetLib queues for a server's peers, read by the send lane's thread as it hands
/// packets over.
/// <para>
/// A peer whose link does not take what it is sent (a slow line, a client that stops reading)
/// would have LiteNetLib queue its packets without end. One whose queue stays long for
/// <see cref="BacklogSeconds"/>, or grows past <see cref="MaxBacklogPackets"/>, is dropped
/// (<see cref="NetworkProtocol.LinkTooSlowReason"/>): a burst such as a join's drains long before.
/// </para>
/// <para>
/// A server that sends more than LiteNetLib's one send thread puts on the wire has every peer's
/// queue grow at once, each under those bounds, until the collector's pauses over that heap time
/// every peer out. Past a budget in all (<see cref="DefaultQueuedPacketsBudget"/>: a sixth of the
/// memory), the peers most behind are dropped the same way until three quarters of it are left:
/// the captains that stay are served, instead of none. A crowd's join (a thousand captains at
/// once) stays under it, though its clients then run seconds behind until their queues drain.
/// </para>
/// </summary>
internal sealed class SendBacklog(Action<NetPeer> dropSlowPeer, long queuedPacketsBudget)
{
    /// <summary>Packets a peer's queue may hold for a while; each is at most one MTU (about 1.4 KB).</summary>
    internal const int BacklogPackets = 4096;
    internal const double BacklogSeconds = 10;
    /// <summary>Packets past which a peer is dropped at once, so a peer's memory stays bounded.</summary>
    internal const int MaxBacklogPackets = 16 * 1024;
    /// <summary>What a queued packet takes: an MTU's buffer and LiteNetLib's packet around it.</summary>
    const int QueuedPacketBytes = 1500;
    const int MemoryShareForQueues = 6;

    // Since when a peer's queue is longer than BacklogPackets; the peers sent to, whose queues a
    // flush adds up.
    readonly Dictionary<NetPeer, long> backlogSince = new();
    readonly HashSet<NetPeer> sentTo = new();
    readonly List<(int queued, NetPeer peer)> mostBehind = new();
    readonly RateLimitedLog slowPeerLog = new();

    /// <summary>The packets all peers' queues may hold together: a sixth of the memory the process may use (about 2.8 million on 24 GB).</summary>
    internal static long DefaultQueuedPacketsBudget() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / MemoryShareForQueues / QueuedPacketBytes;

    /// <summary>A packet was just handed to LiteNetLib for the peer.</summary>
    public void Sent(NetPeer peer, DeliveryMethod method)
    {
        sentTo.Add(peer);
        if (method == DeliveryMethod.ReliableOrdered) WatchBacklog(peer);
    }

    /// <summary>The peer is gone.</summary>
    public void Forget(NetPeer peer) => backlogSince.Remove(peer);

    void WatchBacklog(NetPeer peer)
    {
        var queued = peer.GetPacketsCountInReliableQueue(ordered: true);
        if (queued <= BacklogPackets)
        {
            if (backlogSince.Count > 0) backlogSince.Remove(peer);
            return;
        }
        var now = Stopwatch.GetTimestamp();
        if (!backlogSince.TryGetValue(peer, out var since)) backlogSince[peer] = since = now;
        var stuck = Stopwatch.GetElapsedTime(since, now).TotalSeconds >= BacklogSeconds;
        if (queued <= MaxBacklogPackets && !stuck) return;
        backlogSince.Remove(peer);
        slowPeerLog.Write(LogLevel.Warning, "slow peer", (peer.Id, queued),
            static s => $"[Net] peer {s.Id} dropped: {s.queued} packets wait for it, more than its link takes",
            Stopwatch.GetElapsedTime(0, now).TotalSeconds);
        dropSlowPeer(peer);
    }

    /// <summary>At a flush: past the budget in all, drops the peers most behind.</summary>
    public void ShedIfOverBudget()
    {
        sentTo.RemoveWhere(peer => peer.ConnectionState != ConnectionState.Connected);
        var total = 0L;
        foreach (var peer in sentTo) total += peer.GetPacketsCountInReliableQueue(ordered: true);
        if (total <= queuedPacketsBudget) return;
        mostBehind.Clear();
        foreach (var peer in sentTo) mostBehind.Add((peer.GetPacketsCountInReliableQueue(ordered: true), peer));
        mostBehind.Sort((a, b) => b.queued.CompareTo(a.queued));
        var dropped = 0;
        foreach (var (queued, peer) in mostBehind)
        {
            if (total <= queuedPacketsBudget * 3 / 4) break;
            total -= queued;
            dropped++;
            backlogSince.Remove(peer);
            dropSlowPeer(peer);
        }
        slowPeerLog.Write(LogLevel.Warning, "over budget", (dropped, budget: queuedPacketsBudget),
            static s => $"[Net] {s.dropped} peers dropped, those most behind: more than {s.budget} packets waited for the wire in all",
            Stopwatch.GetElapsedTime(0).TotalSeconds);
    }
}
