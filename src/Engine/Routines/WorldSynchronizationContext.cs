using System.Collections.Concurrent;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Routines;

/// <summary>
/// Brings the continuations of async work back to the world's thread: anything posted here runs in
/// the world's next tick, after the frame updates, with the world current.
/// </summary>
public sealed class WorldSynchronizationContext : SynchronizationContext
{
    readonly World world;
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> queue = new();

    internal WorldSynchronizationContext(World world) => this.world = world;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("[World] synchronous send to a world is not supported; post instead");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues an action for the world's thread (thread-safe).</summary>
    public void Post(Action action) => queue.Enqueue((static s => ((Action)s!)(), action));

    internal void RunPending()
    {
        // Only what was queued before this point runs now; new posts wait for the next tick.
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try { item.callback(item.state); }
            catch (Exception e) { Log.Exception(e, $"[World] continuation in {world.Name}:"); }
        }
    }
}
