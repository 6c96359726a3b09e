using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

// The small geometry a run uses: world maps (never those inside instances), the ship's current
// map, random navigable points and containment on the sea plane.
public sealed partial class PlayerSpecialMaps
{
    public const int RandomPointAttempts = 80;
    /// <summary>How far from a candidate point the navigation mesh is searched.</summary>
    public const float RandomPointSampleDistance = 2;

    /// <summary>The first map of that name that does not lie inside an instance.</summary>
    public Map? FindWorldMap(string name) => World!.Scene.FindObjectOfType<Map>(m => m.Name == name && IsWorldMap(m));

    /// <summary>The first map outside the instances whose sea holds the position in x and z (edges included).</summary>
    public Map? FindWorldMapAt(Vector3 position) =>
        World!.Scene.FindObjectOfType<Map>(m => IsWorldMap(m) && m.GetComponents<Renderer>().Any(r => ContainsXZ(r.Bounds, 0, position)));

    // The world's own maps are among the scene's first objects: the walk ends at the match, well
    // before the special maps' copies and their ships, which a captain entering or leaving would visit.
    static bool IsWorldMap(Map map) => map.GetComponentInParent<Instance>(includeInactive: true) == null;

    /// <summary>Puts the ship on the map (also on none): the map's reference point becomes its sea's centre, and the edge report is cleared.</summary>
    public void SetCurrentMap(Map? target)
    {
        if (target != null && target.GetComponent<Renderer>() is { } sea) target.mapPoint = sea.Bounds.Center;
        if (GetComponent<MapManager>() is not { } manager) return;
        manager.currentMap = target;
        manager.onEnterCollider = false;
    }

    /// <summary>
    /// A random point of the navigation mesh inside the box shrunk by the margin, at least
    /// <paramref name="avoidDistance"/> from <paramref name="fallback"/>: up to 80 candidates, each
    /// snapped to the mesh within 2; the fallback (and false) when none is accepted.
    /// </summary>
    public bool TryRandomPoint(Bounds bounds, float margin, Vector3 fallback, float avoidDistance, out Vector3 point)
    {
        var random = CombatRandom.Of(World!);
        var navigation = NavMeshWorld.For(World!);
        var allAreas = new NavMeshQueryFilter();
        var (centre, extent) = (bounds.Center, bounds.Extents);
        for (var attempt = 0; attempt < RandomPointAttempts; attempt++)
        {
            var candidate = new Vector3(
                random.RangeInclusive(centre.X - extent.X + margin, centre.X + extent.X - margin),
                centre.Y,
                random.RangeInclusive(centre.Z - extent.Z + margin, centre.Z + extent.Z - margin));
            if (Vector3.Distance(candidate, fallback) < avoidDistance) continue;
            if (!navigation.SamplePosition(candidate, out var hit, RandomPointSampleDistance, allAreas)) continue;
            if (!ContainsXZ(bounds, margin, hit.Position)) continue;
            point = hit.Position;
            return true;
        }
        point = fallback;
        return false;
    }

    /// <summary>The point lies in the box shrunk by the margin, in x and z (edges included; y plays no part).</summary>
    public static bool ContainsXZ(Bounds bounds, float margin, Vector3 point) =>
        point.X >= bounds.Center.X - bounds.Extents.X + margin && point.X <= bounds.Center.X + bounds.Extents.X - margin
        && point.Z >= bounds.Center.Z - bounds.Extents.Z + margin && point.Z <= bounds.Center.Z + bounds.Extents.Z - margin;
}
