using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// The trigger volume over a map's terrain: a captain's ship that enters it is on that map, on
/// the server and on clients alike. The server puts back a ship whose level is too low for the
/// map, and a ship sailing into "Map 4-4" from another map, which is reached only through portals.
/// </summary>
public sealed class TerrainVillageTrigger : Behaviour, ITriggerListener, IMapTriggerPart
{
    static readonly RankingCategory[] RefreshedCategories =
        [RankingCategory.GlobalExp, RankingCategory.GlobalShipPoint, RankingCategory.FamilyExp, RankingCategory.FamilyShipPoint];

    /// <summary>The map of this terrain; found on the object or above it when not set.</summary>
    public Map? parentMap;

    protected override void Awake()
    {
        PlayerMapTriggerFilter.Apply(SceneObject);
        parentMap ??= GetComponentInParent<Map>();
    }

    public void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject.GetComponentInParent<Player>();
        if (player == null) return;
        if (player.mapManager is { } manager && parentMap != null && !EnterMap(player, manager)) return;
        RefreshRankingData(player);
        if (player.isLocalPlayer) MapPresentation.Registered?.ApplyWaterLook();
    }

    /// <summary>The map's rules for the entering ship; false when the ship was refused (or is the server's to refuse).</summary>
    bool EnterMap(Player player, MapManager manager)
    {
        var isServer = World is { IsServer: true };
        if (!MapLevelRules.CanEnter(parentMap, player.level?.current ?? 0))
        {
            if (isServer) manager.RejectLockedTerrainEntry(parentMap!);
            return false;
        }
        if (parentMap!.Name == MapLevelRules.DeepMapName && manager.currentMap != null && manager.currentMap != parentMap)
        {
            if (isServer) manager.ServerReturnToMapCentre();
            return false;
        }
        manager.currentMap = parentMap;
        return true;
    }

    /// <summary>The local captain fetches the rankings again when none of them is cached.</summary>
    public static void RefreshRankingData(Player player)
    {
        if (!player.isLocalPlayer || player.GetComponent<IRankingCache>() is not { } cache || !ShouldRefreshRankingData(cache)) return;
        cache.ClearCache();
        cache.RequestAllRankingData();
    }

    public static bool ShouldRefreshRankingData(IRankingCache? cache) =>
        cache != null && !RefreshedCategories.Any(cache.IsCategoryCached);
}
