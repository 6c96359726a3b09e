using Zav.Engine.Core;
using Zav.Engine.Http;

namespace Zav.Tests.Support;

/// <summary>
/// What a loop stepping worlds on manual clocks does between frames while their web calls run: a
/// reply (a stand-in's on loopback) comes on the machine's clock, not in a frame, so the loop waits
/// for a call to end rather than step game time past it. A call is waited on for
/// <see cref="FirstWait"/> once; one still running after that is a call the test holds or lets
/// time out in game time, and later frames only give its threads <see cref="Slice"/>. The first
/// calls of a test process set up the client and the stand-in's TLS and HTTP code, seconds of a
/// busy machine: waited on too short, the frames after them ran the game's clock a minute ahead
/// while the reply was still coming.
/// </summary>
public sealed class WebReplyWait
{
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(1);

    readonly HashSet<WebCall> waitedOn = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Waits while a call of the worlds is running and none has ended yet; true when any was running
    /// (a frame that waited on the web), false at once when none was.
    /// </summary>
    public bool Wait(IEnumerable<World> worlds)
    {
        var running = worlds.Where(world => !world.IsQuitting).SelectMany(world => WebAccess.For(world).RunningCalls).ToList();
        if (running.Count == 0)
        {
            waitedOn.Clear();
            return false;
        }
        // An ended call leaves the list in its world's next frame.
        if (running.Any(call => call.IsDone)) return true;
        var fresh = running.Count(call => waitedOn.Add(call)) > 0;
        Task.WaitAny(running.Select(call => call.Completion).ToArray(), fresh ? FirstWait : Slice);
        return true;
    }
}
