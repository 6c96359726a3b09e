using System.Numerics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

// The rules the client window shows. They read only synchronised state (and the owner's
// inventory), so the server and the owner's client give the same answers.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>The stored run has a possible shape: wave 0..10, deaths 0..3, and no wave left once three sinkings cancelled it.</summary>
    public bool ProgressStateValid => resumeWave is >= 0 and <= SpecialMapDefinition.WaveCount
        && deaths is >= 0 and <= MaximumDeaths
        && !(deaths == MaximumDeaths && resumeWave != 0);

    /// <summary>A stopped run that continues without paying again.</summary>
    public bool HasSavedRun => resumeWave is >= 1 and <= SpecialMapDefinition.WaveCount && deaths is >= 0 and < MaximumDeaths;

    public int RemainingLives => deaths <= MaximumDeaths ? MaximumDeaths - deaths : 0;

    /// <summary>Fragments an entry takes now: none for a saved run.</summary>
    public int EntryCost => map == null || HasSavedRun ? 0 : map.requiredFragments;

    public int FragmentCount => map?.fragment is { } fragment && player?.inventory is { } inventory ? inventory.Count(new Item(fragment)) : 0;

    public bool CanEnter => map != null
        && ProgressStateValid
        && FragmentCount >= EntryCost
        && player is { health.current: > 0 } ship && ship.state is Entity.StateIdle or Player.StateMoving
        && !inRun && !pendingReward && !preparing && entryEndsAt == 0;

    /// <summary>What keeps <see cref="CanEnter"/> false, for a log line; empty when an entry is possible.</summary>
    public string WhyNoEntry =>
        map == null ? "no special map"
        : !ProgressStateValid ? $"stored run invalid (wave {resumeWave}, deaths {deaths})"
        : FragmentCount < EntryCost ? $"fragments {FragmentCount} of {EntryCost}"
        : player is not { health.current: > 0 } ship ? "ship sunk or missing"
        : ship.state is not (Entity.StateIdle or Player.StateMoving) ? "ship state " + ship.state
        : inRun ? "already in a run"
        : pendingReward ? "a prize waits"
        : preparing ? "entry being prepared"
        : entryEndsAt != 0 ? "entry under way"
        : "";

    /// <summary>The position the character save stores: during a run the place the ship entered from.</summary>
    public Vector3 PersistentPosition => inRun ? returnPosition : Transform.Position;
}
