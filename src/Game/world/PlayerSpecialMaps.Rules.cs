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

    public bool CanEnter => EntryBlocked() == EntryBlock.None;

    /// <summary>What keeps <see cref="CanEnter"/> false, for a log line; empty when an entry is possible.</summary>
    public string WhyNoEntry => EntryBlocked() switch
    {
        EntryBlock.NoMap => "no special map",
        EntryBlock.InvalidRun => $"stored run invalid (wave {resumeWave}, deaths {deaths})",
        EntryBlock.Fragments => $"fragments {FragmentCount} of {EntryCost}",
        EntryBlock.ShipSunk => "ship sunk or missing",
        EntryBlock.ShipBusy => "ship state " + player!.state,
        EntryBlock.InRun => "already in a run",
        EntryBlock.PrizeWaits => "a prize waits",
        EntryBlock.Preparing => "entry being prepared",
        EntryBlock.EntryUnderWay => "entry under way",
        _ => "",
    };

    enum EntryBlock { None, NoMap, InvalidRun, Fragments, ShipSunk, ShipBusy, InRun, PrizeWaits, Preparing, EntryUnderWay }

    // The entry rules in their order: the first that refuses names the refusal.
    EntryBlock EntryBlocked() =>
        map == null ? EntryBlock.NoMap
        : !ProgressStateValid ? EntryBlock.InvalidRun
        : FragmentCount < EntryCost ? EntryBlock.Fragments
        : player is not { health.current: > 0 } ship ? EntryBlock.ShipSunk
        : ship.state is not (Entity.StateIdle or Player.StateMoving) ? EntryBlock.ShipBusy
        : inRun ? EntryBlock.InRun
        : pendingReward ? EntryBlock.PrizeWaits
        : preparing ? EntryBlock.Preparing
        : entryEndsAt != 0 ? EntryBlock.EntryUnderWay
        : EntryBlock.None;

    /// <summary>The position the character save stores: during a run the place the ship entered from.</summary>
    public Vector3 PersistentPosition => inRun ? returnPosition : Transform.Position;
}
