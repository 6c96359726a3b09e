/*
 * PatrolStep runs on frames where glitter collecting finds no other work, and sails one leg at a
 * time. A leg lives in patrolActive, patrolPoint and the shared safeRoute; ClearDriving wipes it
 * from any step, and the next call then searches anew. FindPatrolPoint picks the destination from
 * SectorPoint and stores its route before the leg is marked active. The sector index outlives a
 * leg, so an interrupted patrol goes on with the following sector until BeginRun resets it.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

// Patrol: with nothing to hunt or collect, the ship sails the starting map sector by sector, a
// 5 x 5 grid walked row by row in serpentine order, starting at the sector nearest the ship.
public sealed partial class BotManager
{
    public const int PatrolGridSize = 5;
    public const string StatusPatrolGlitter = "Haritada pırıltı arıyor";
    public const string StatusPatrolNpcs = "Haritada seçili NPC'leri arıyor";
    public const string StatusNoGlitterRoute = "Pırıltı için rota arıyor";
    public const string StatusNoNpcRoute = "NPC için rota arıyor";
    const int SectorCount = PatrolGridSize * PatrolGridSize;
    const double PatrolSearchSeconds = 2;
    const float PatrolArrived = 2.5f;
    const float PatrolSampleDistance = 8;
    const float PatrolMapInset = 2;
    const float PatrolMinLeg = 5;
    const float PatrolStoppingDistance = 1;

    /// <summary>
    /// -1 means no sector chosen in this run; the next search then begins at the one nearest the
    /// ship.
    /// </summary>
    int patrolSector = -1;
    bool patrolActive;
    Vector3 patrolPoint, patrolProgressPosition;
    double patrolProgressAt, nextPatrolSearch;

    public int PatrolSector => patrolSector;
    public bool PatrolActive => patrolActive;
    public Vector3 PatrolPoint => patrolPoint;

    void PatrolStep()
    {
        if (startingMap == null) return;
        var glitter = activityMode == ActivityMode.GlitterCollect;
        // A null selection does not match the empty-list test below and patrols; an empty one
        // halts the ship.
        if (glitter) status = StatusPatrolGlitter;
        else if (selectedNpcNames is { Count: 0 })
        {
            ClearDriving();
            status = StatusNoNpcSelected;
            return;
        }
        else status = StatusPatrolNpcs;
        var position = player!.Transform.Position;
        if (patrolActive)
        {
            // The mark moves only after a full unit of travel, so slow movement adds up and still
            // counts as progress, while jitter on the spot does not.
            if (FlatDistance(position, patrolProgressPosition) >= 1) (patrolProgressPosition, patrolProgressAt) = (position, Now);
            // ClearDriving also sets nextPatrolSearch to Now, so the search below can start the
            // next leg in this same frame.
            if (FlatDistance(position, patrolPoint) <= PatrolArrived || Now - patrolProgressAt > NoProgressTimeout) ClearDriving();
        }
        if (!patrolActive)
        {
            if (Now < nextPatrolSearch) return;
            nextPatrolSearch = Now + PatrolSearchSeconds;
            if (!FindPatrolPoint(startingMap, position))
            {
                status = glitter ? StatusNoGlitterRoute : StatusNoNpcRoute;
                return;
            }
            patrolActive = true;
            (patrolProgressPosition, patrolProgressAt) = (position, Now);
            nextNavigate = 0;
        }
        TurnTowards(CurrentWaypoint(patrolPoint), SteeringThreshold);
        Throttle();
        DriveSafeRoute(patrolPoint, PatrolStoppingDistance);
    }

    /// <summary>The sector's centre on the map at the given height; rows run down the map's z limits, odd rows right to left.</summary>
    public static Vector3 SectorPoint(Map map, int sector, float height)
    {
        var row = sector / PatrolGridSize;
        var column = sector % PatrolGridSize;
        // Sector 5 (row 1) turns from column 0 to 4, right beside sector 4. On a map from 0 to 100
        // both ways it lies at x 90, z 30.
        if (row % 2 == 1) column = PatrolGridSize - 1 - column;
        var x = map.minX + Math.Clamp((column + 0.5f) / PatrolGridSize, 0, 1) * (map.maxX - map.minX);
        var z = map.minY + Math.Clamp((row + 0.5f) / PatrolGridSize, 0, 1) * (map.maxY - map.minY);
        return new Vector3(x, height, z);
    }

    /// <summary>The sector whose point is nearest, the first of equals.</summary>
    public static int NearestSector(Map map, Vector3 position)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var sector = 0; sector < SectorCount; sector++)
        {
            var distance = Vector3.DistanceSquared(SectorPoint(map, sector, position.Y), position);
            if (distance < bestDistance) (best, bestDistance) = (sector, distance);
        }
        return best;
    }

    /// <summary>The next reachable sector point: on the mesh within 8, inside the map by 2, more than 5 away, with a safe route.</summary>
    bool FindPatrolPoint(Map map, Vector3 position)
    {
        // One step back, because the loop advances before testing: nearest 0 gives 24, and the
        // first attempt is 0.
        if (patrolSector < 0) patrolSector = (NearestSector(map, position) + SectorCount - 1) % SectorCount;
        var mask = agent?.AreaMask ?? NavMesh.AllAreas;
        for (var attempt = 0; attempt < SectorCount; attempt++)
        {
            patrolSector = (patrolSector + 1) % SectorCount;
            if (!NavMesh.SamplePosition(SectorPoint(map, patrolSector, position.Y), out var hit, PatrolSampleDistance, mask)) continue;
            var point = hit.Position;
            // Checked after sampling, which may shift the point by up to 8. The minimum leg
            // exceeds PatrolArrived, so a new leg cannot count as arrived at once.
            if (!BotIslandRoute.InsideMap(map, point, PatrolMapInset) || FlatDistance(point, position) <= PatrolMinLeg) continue;
            if (!PlanSafeRoute(point, out var route)) continue;
            (patrolPoint, safeRoute, safeRouteIndex) = (point, route, 0);
            return true;
        }
        return false;
    }
}
