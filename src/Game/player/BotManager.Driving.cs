using System.Numerics;

namespace Zav.Game.Players;

// Turning planned routes into navigation requests of the ship's own movement, at most one every
// half second (an advance to the next waypoint asks at once).
public sealed partial class BotManager
{
    const double NavigateSeconds = 0.5;
    const float WaypointReached = 1;

    /// <summary>The waypoint being driven to: the destination itself without a route.</summary>
    public Vector3 CurrentWaypoint(Vector3 destination)
    {
        if (safeRoute is not { Count: > 0 } route) return destination;
        var position = player!.Transform.Position;
        while (safeRouteIndex < route.Count - 1 && FlatDistance(route[safeRouteIndex], position) <= WaypointReached)
        {
            safeRouteIndex++;
            nextNavigate = 0;
        }
        return route[safeRouteIndex];
    }

    /// <summary>Drives along the planned route; only the last waypoint keeps the asked stopping distance.</summary>
    void DriveSafeRoute(Vector3 destination, float stoppingDistance)
    {
        var waypoint = CurrentWaypoint(destination);
        if (safeRoute != null && safeRouteIndex < safeRoute.Count - 1) stoppingDistance = 0.1f;
        NavigateTo(waypoint, stoppingDistance);
    }

    void NavigateTo(Vector3 point, float stoppingDistance)
    {
        if (navMovement == null || agent is not { IsOnNavMesh: true } || Now < nextNavigate) return;
        nextNavigate = Now + NavigateSeconds;
        navMovement.Navigate(navMovement.NearestValidDestination(point), stoppingDistance);
        navDriving = true;
    }

    /// <summary>A route around the islands of the starting map from the ship to the point.</summary>
    bool PlanSafeRoute(Vector3 point, out List<Vector3> route) =>
        islandRoute.TryPlan(startingMap, agent, player!.Transform.Position, point, agent?.Radius ?? 1, out route);
}
