using System.Globalization;
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.Model;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// Who may enter which sea map, by the map's name: "Map Start" from level 1, a world map
/// "Map F-T" (family F and tier T, each 1 to 4) from level 2·T + 1, any other map from its own
/// configured level. Also the codes players see, the family names, the neighbour across an edge
/// and a navigable point inside a map. Pure functions of their arguments and the scene.
/// </summary>
public static class MapLevelRules
{
    public const int CurrentWorldTiers = 4;
    public const string StartMapName = "Map Start";
    public const int StartMapLevel = 1;
    /// <summary>Family 4's last tier: portals to or from it need combat clearance, and its terrain cannot be sailed into.</summary>
    public const string DeepMapName = "Map 4-4";
    public const string MapNamePrefix = "Map ";
    /// <summary>How far a return point may be moved onto the navigation mesh.</summary>
    public const float ReturnSampleDistance = 8;
    const float ReturnMarginFraction = 0.1f;
    const float MaxReturnMargin = 5;

    /// <summary>The entry level of a map; the largest integer for none, so nobody enters it.</summary>
    public static int MinimumLevel(Map? map)
    {
        if (map == null) return int.MaxValue;
        var name = map.Name;
        if (TryWorldMap(name, out _, out var tier)) return TierMinimumLevel(tier);
        if (name == StartMapName) return StartMapLevel;
        return Math.Max(1, map.requiredLevel);
    }

    public static bool CanEnter(Map? map, int level) => map != null && level >= MinimumLevel(map);

    public static bool IsStartMap(Map? map) => map != null && map.Name == StartMapName;

    /// <summary>"Map F-T" with family and tier each from 1 to 4; the parts parse as plain integers (white space and a sign allowed).</summary>
    public static bool TryWorldMap(string? name, out int family, out int tier)
    {
        family = tier = 0;
        if (name == null || !name.StartsWith(MapNamePrefix, StringComparison.Ordinal)) return false;
        var parts = name[MapNamePrefix.Length..].Split('-');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out family)) return false;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out tier)) return false;
        return family is >= 1 and <= 4 && tier is >= 1 and <= CurrentWorldTiers;
    }

    /// <summary>The entry level of a tier: 1 below tier 1, else 2·tier + 1.</summary>
    public static int TierMinimumLevel(int tier) => tier <= 0 ? 1 : 2 * tier + 1;

    /// <summary>
    /// The code players see for a map name: "1" for the start map, "4" for "Map 4-4", tier then
    /// family for a world map ("Map 2-3" is "3-2"), the rest of any other "Map " name, else the name.
    /// </summary>
    public static string? DisplayCode(string? mapName)
    {
        if (mapName == StartMapName) return "1";
        if (mapName == DeepMapName) return "4";
        if (TryWorldMap(mapName, out var family, out var tier)) return tier.ToString(CultureInfo.InvariantCulture) + "-" + family.ToString(CultureInfo.InvariantCulture);
        if (mapName != null && mapName.StartsWith(MapNamePrefix, StringComparison.Ordinal)) return mapName[MapNamePrefix.Length..];
        return mapName;
    }

    /// <summary>A quest's map hint ("Map 1-2/ Map Start") as players read it ("2-1 / 1").</summary>
    public static string? DisplayHint(string? hint)
    {
        if (string.IsNullOrEmpty(hint)) return hint;
        return string.Join(" / ", hint.Split('/').Select(part => DisplayCode(part.Trim())));
    }

    public static string FamilyName(int family) => family switch
    {
        1 => "Crimson",
        2 => "Armada",
        3 => "Venom",
        _ => "",
    };

    public static bool FamilyMayUse(MapPortal? portal, int familyNumber) =>
        portal != null && (portal.requiredFamily <= 0 || portal.requiredFamily == familyNumber);

    /// <summary>The neighbour across an edge; none for a closed edge, no map or a value outside the four edges.</summary>
    public static Map? EdgeDestination(Map? map, MapManager.Direction direction)
    {
        if (map == null) return null;
        return direction switch
        {
            MapManager.Direction.ToLeft => map.leftMap,
            MapManager.Direction.ToRight => map.rightMap,
            MapManager.Direction.ToTop => map.topMap,
            MapManager.Direction.ToBottom => map.bottomMap,
            _ => null,
        };
    }

    /// <summary>A route daily may be taken on a map named exactly in one part of its "/"-separated hint.</summary>
    public static bool RouteMapAllowed(DailyQuest? quest, Map? map)
    {
        if (quest == null || map == null || quest.routePoints <= 0) return false;
        var name = map.Name;
        return (quest.mapHint ?? "").Split('/').Any(part => part.Trim() == name);
    }

    /// <summary>
    /// A navigable point inside the map near the requested one: the request clamped a margin
    /// inside the map (a tenth of its smaller side, at most 5), then the nine points at a quarter,
    /// half and three quarters of its width and depth, each moved onto the mesh within
    /// <see cref="ReturnSampleDistance"/> and kept only when it still lies inside the map.
    /// </summary>
    public static bool TryReturnPosition(Map? map, Vector3 requested, int areaMask, out Vector3 point)
    {
        point = Vector3.Zero;
        if (!MapGridCoordinates.TryGetBounds(map, out var bounds)) return false;
        var (min, max) = (bounds.Min, bounds.Max);
        var margin = MathF.Min(ReturnMarginFraction * MathF.Min(max.X - min.X, max.Z - min.Z), MaxReturnMargin);
        var clamped = new Vector3(Math.Clamp(requested.X, min.X + margin, max.X - margin), requested.Y, Math.Clamp(requested.Z, min.Z + margin, max.Z - margin));
        foreach (var candidate in ReturnCandidates(clamped, min, max))
        {
            if (!NavMesh.SamplePosition(candidate, out var hit, ReturnSampleDistance, areaMask)) continue;
            var p = hit.Position;
            if (p.X < min.X || p.X > max.X || p.Z < min.Z || p.Z > max.Z) continue;
            point = p;
            return true;
        }
        return false;
    }

    /// <summary>The clamped request, then the quarter points, x varying fastest, from the minimum-z row.</summary>
    static IEnumerable<Vector3> ReturnCandidates(Vector3 clamped, Vector3 min, Vector3 max)
    {
        yield return clamped;
        for (var k = 0; k < 9; k++)
        {
            var fx = Math.Clamp(((k % 3) + 1) * 0.25f, 0f, 1f);
            var fz = Math.Clamp(((k / 3) + 1) * 0.25f, 0f, 1f);
            yield return new Vector3(min.X + (max.X - min.X) * fx, clamped.Y, min.Z + (max.Z - min.Z) * fz);
        }
    }
}
