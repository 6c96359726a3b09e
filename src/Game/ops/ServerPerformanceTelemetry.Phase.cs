/*
 * Numbers the timed server phases 0 to 24, so that a phase cast to int is its slot in every
 * per-phase array. Those arrays are PhaseCount (25) long: a phase added here needs that constant
 * raised, or opening its scope would index past them. PhaseRows writes the names into the JSON, so
 * renaming one changes what readers of the file see.
 */
namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>The timed server phases; the value indexes every per-phase array.</summary>
    public enum Phase
    {
        MonsterAI,
        MobWander,
        MobRecovery,
        CharacterSave,
        CharacterSaveMany,
        CharacterLog,
        NpcRouteSearch,
        NpcRouteFollow,
        EntitySpeedPreparation,
        MovementDirtyCheck,
        AggroDispatch,
        NpcSpeedRebuild,
        IslandTowerPersistence,
        AuctionFinalize,
        RankingRebuild,
        AuctionSeed,
        EntityUpdate,
        SkillsUpdate,
        RouteUpdate,
        MovementSyncUpdate,
        AuctionWinnerRead,
        RouteJobPrepare,
        RouteJobSchedule,
        RouteJobWait,
        RouteJobApply,
    }
}
