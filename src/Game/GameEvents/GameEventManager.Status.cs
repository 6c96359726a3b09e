using Zav.Game.Ops;

namespace Zav.Game.GameEvents;

// The running events as the game masters' world status shows them.
public sealed partial class GameEventManager
{
    /// <summary>One row per running event; none without a runner.</summary>
    public static WorldStatusEvent[] StatusSnapshot()
    {
        if (Instance is not { } runner) return [];
        return runner.running.Values.OrderBy(run => run.def.id, StringComparer.Ordinal).Select(run => new WorldStatusEvent
        {
            id = run.def.id,
            // The operator's own name, not the captains' translated festival title.
            name = run.def.displayName,
            endsUnix = run.def.EndUnix(),
            spawned = run.AliveCount,
            participants = runner.Participants(run.def.id),
        }).ToArray();
    }

    /// <summary>Captains in the progress cache with at least one row of the event.</summary>
    int Participants(string eventId) =>
        progress.Values.Count(mine => mine.rows.Values.Any(row => row.eventId == eventId));
}
