using Zav.Game.Players;

namespace Zav.Game.Ops;

/// <summary>
/// What a special-map run reports to the special-map load test and asks of it. The load-test
/// harness is not part of this program yet, so no run is ever a test run: an entry request is
/// recorded nowhere and every run starts at its own wave.
/// </summary>
public static class SpecialMapLoadTest
{
    /// <summary>A captain asked to enter his special map (the harness records the time of a test captain's first request).</summary>
    public static void EntryRequested(Player player) { }

    /// <summary>The wave index a test captain's run starts from (9 under the harness's peak profile); 0 outside a test.</summary>
    public static int FirstWaveIndex(Player player) => 0;
}
