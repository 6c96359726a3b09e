using Zav.Engine.Navigation;
using Zav.Game.Players;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Ops;

// A game master's warp to a captain, or a captain's summons to the game master.
public sealed partial class PlayerGameMasterTool
{
    /// <summary>How far from the destination's ship a mesh point may lie, and the warp may end.</summary>
    public const float WarpReach = 2;

    /// <summary>
    /// Server: moves <paramref name="moving"/> onto the mesh beside <paramref name="destination"/>,
    /// or raises <see cref="GameMasterMovementException"/> naming the first check that failed.
    /// </summary>
    public static void WarpChecked(Player moving, Player destination)
    {
        if (moving == destination) throw new GameMasterMovementException("Cannot teleport to self");
        if (InPersonalMap(moving) || InPersonalMap(destination)) throw new GameMasterMovementException("Personal map transfer is not allowed");
        if (moving.health is not { current: > 0 } || moving.state is not (Player.StateIdle or Player.StateMoving))
            throw new GameMasterMovementException("Player is not ready to move");
        var movingMaps = moving.GetComponent<MapManager>();
        var destinationMaps = destination.GetComponent<MapManager>();
        if (movingMaps == null || destinationMaps?.currentMap is not { } map || InInstance(map) || (movingMaps.currentMap is { } own && InInstance(own)))
            throw new GameMasterMovementException("Instance transfer or missing map context");
        var agent = moving.GetComponent<NavMeshAgent>();
        if (agent is not { IsOnNavMesh: true } || moving.movement == null
            || !NavMesh.SamplePosition(destination.Transform.Position, out var hit, WarpReach, agent.AreaMask))
            throw new GameMasterMovementException("Invalid navigation destination");
        moving.movement.Reset();
        moving.movement.Warp(hit.Position);
        if (System.Numerics.Vector3.DistanceSquared(moving.Transform.Position, hit.Position) > WarpReach * WarpReach)
            throw new GameMasterMovementException("Warp did not complete");
        movingMaps.ServerGameMasterMapChanged(map);
    }

    static bool InPersonalMap(Player player) => player.GetComponent<PlayerSpecialMaps>() is { } maps && (maps.inRun || maps.preparing || maps.pendingReward);

    static bool InInstance(Map map) => map.GetComponentInParent<Instance>(includeInactive: true) != null;
}
