using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Model;

namespace Zav.Game.Worlds.Mapping;

// The server's answers when a ship sails onto a terrain it may not enter.
public sealed partial class MapManager
{
    /// <summary>
    /// Server: the ship sailed onto the terrain of a map above its level. It goes back to its
    /// current map when it may be there, else to the first start map it may enter, else to the
    /// world map it may enter of the attempted map's family (any family failing that) with the
    /// highest entry level; the point is the ship's own, clamped inside that map onto the mesh.
    /// </summary>
    public void RejectLockedTerrainEntry(Map? attempted)
    {
        if (!ServerOnly.Check(this, nameof(RejectLockedTerrainEntry)) || player == null || attempted == null) return;
        var level = player.level?.current ?? 0;
        if (MapLevelRules.CanEnter(attempted, level)) return;
        var target = MapLevelRules.CanEnter(currentMap, level) ? currentMap : FallbackMap(attempted, level);
        var areaMask = player.GetComponent<NavMeshAgent>()?.AreaMask ?? NavMesh.AllAreas;
        if (target == null || !MapLevelRules.TryReturnPosition(target, Transform.Position, areaMask, out var point))
        {
            Log.Warning("[MapManager] No navigable fallback for locked map entry: " + attempted.Name);
            return;
        }
        currentMap = target;
        onEnterCollider = false;
        player.movement?.Reset();
        player.movement?.Warp(point);
        nextMapTransferTime = Now + MapTransferCooldownSeconds;
        NotifyLockedMap(attempted);
        SendMapChanged();
    }

    /// <summary>The first enterable start map in scene order; else the enterable world map of the attempted family (then any) with the strictly highest entry level.</summary>
    Map? FallbackMap(Map attempted, int level)
    {
        var all = World!.Scene.FindObjectsOfType<Map>(includeInactive: true);
        var start = all.FirstOrDefault(m => MapLevelRules.IsStartMap(m) && MapLevelRules.CanEnter(m, level));
        if (start != null) return start;
        var family = FamilyNumberOf(attempted.Name);
        Map? best = null;
        (bool sameFamily, int entry) bestKey = default;
        foreach (var map in all)
        {
            if (!MapLevelRules.TryWorldMap(map.Name, out var mapFamily, out _) || !MapLevelRules.CanEnter(map, level)) continue;
            var key = (mapFamily == family, MapLevelRules.MinimumLevel(map));
            if (best != null && !Better(key, bestKey)) continue;
            best = map;
            bestKey = key;
        }
        return best;
    }

    /// <summary>The number before the '-' of a "Map F-…" name; 0 for a name without that form.</summary>
    static int FamilyNumberOf(string name)
    {
        if (!name.StartsWith(MapLevelRules.MapNamePrefix, StringComparison.Ordinal)) return 0;
        var rest = name[MapLevelRules.MapNamePrefix.Length..];
        var dash = rest.IndexOf('-');
        return dash > 0 && int.TryParse(rest[..dash], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var family) ? family : 0;
    }

    static bool Better((bool sameFamily, int entry) candidate, (bool sameFamily, int entry) best) =>
        candidate.sameFamily != best.sameFamily ? candidate.sameFamily : candidate.entry > best.entry;

    /// <summary>Server: the ship sailed into "Map 4-4" from another map; it goes to the centre of its own map, at its own height.</summary>
    public void ServerReturnToMapCentre()
    {
        if (!ServerOnly.Check(this, nameof(ServerReturnToMapCentre)) || currentMap == null) return;
        var centre = currentMap.CentrePoint();
        player?.movement?.Warp(centre with { Y = Transform.Position.Y });
    }
}
