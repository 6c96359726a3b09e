using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

// Wandering: a free, navigable target near the spawn point (later near the ship itself), found
// under a budget of navigation queries shared by every request of the frame.
public sealed partial class MobManager
{
    public const int WanderAttempts = 8;
    /// <summary>Attempts after the first four look around the ship within at most this radius.</summary>
    public const float NearbyWanderRadius = 12;
    const float WanderSampleDistance = 1;

    int PathBudget => Math.Max(1, pathQueriesPerFrame);

    /// <summary>A target nearer than this (√2) is no progress.</summary>
    float WanderProgressSquared => MathF.Max(minimumProgress * minimumProgress, 2);

    /// <summary>Server: hands a tracked ship a wander path and reserves its target; true when it started moving.</summary>
    public bool TryStartWander(Monster monster)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.MobWander);
        if (!ServerActive || monster == null || !byMonster.TryGetValue(monster, out var record)) return false;
        UpdateSpatial(record);
        var routed = record.Routed;
        var agent = record.agent;
        if (agent == null || (!routed && (!agent.IsActiveAndEnabled || !agent.IsOnNavMesh))) return false;
        if (FrameNumber != pathFrame)
        {
            pathFrame = FrameNumber;
            pathsThisFrame = 0;
        }
        var filter = routed ? record.movement!.ServerQueryFilter : new NavMeshQueryFilter(agent.AgentTypeId, agent.AreaMask);
        var margin = MathF.Max(mapEdgeMargin, 2 * agent.Radius);
        for (var attempt = 0; attempt < WanderAttempts; attempt++)
        {
            if (pathsThisFrame >= PathBudget) return false;
            var target = WanderCandidate(monster, attempt);
            if (!InsideMap(record.map, target, margin) || !HasSpace(target, record)) continue;
            if (DistanceXZSquared(monster.CachedTransform.Position, target) < WanderProgressSquared) continue;
            pathsThisFrame++;
            if (!Navigation.SamplePosition(target, out var hit, WanderSampleDistance, filter)) continue;
            if (!InsideMap(record.map, hit.Position, margin) || !HasSpace(hit.Position, record)) continue;
            if (pathsThisFrame >= PathBudget) return false;
            pathsThisFrame++;
            if (!ComputeWanderPath(record, hit.Position, filter)) continue;
            if (!HandOver(record, out var refusedForGood))
            {
                if (refusedForGood) return false;
                continue;
            }
            record.destination = hit.Position;
            record.reserved = true;
            UpdateSpatial(record);
            return true;
        }
        return false;
    }

    NavMeshWorld Navigation => NavMeshWorld.For(World!);

    // The first four around the spawn point, the rest around where the ship is now.
    Vector3 WanderCandidate(Monster monster, int attempt)
    {
        var p = RandomPointInUnitDisc();
        return attempt < WanderAttempts / 2
            ? monster.startPosition + new Vector3(p.X, 0, p.Y) * monster.moveDistance
            : monster.CachedTransform.Position + new Vector3(p.X, 0, p.Y) * MathF.Min(monster.moveDistance, NearbyWanderRadius);
    }

    Vector2 RandomPointInUnitDisc()
    {
        var angle = random.Value() * MathF.PI * 2;
        var radius = MathF.Sqrt(random.Value());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    bool ComputeWanderPath(TrackedNpc record, Vector3 target, NavMeshQueryFilter filter)
    {
        var path = wanderPath ??= new NavMeshPath();
        var computed = record.Routed
            ? Navigation.CalculatePath(record.movement!.ServerSurfacePosition, target, filter, path)
            : record.agent!.CalculatePath(target, path);
        return computed && path.Status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>The path goes to the route (a refusal there ends the search) or to the agent (a refusal tries the next target).</summary>
    bool HandOver(TrackedNpc record, out bool refusedForGood)
    {
        refusedForGood = false;
        if (record.Routed)
        {
            refusedForGood = !record.movement!.TrySetServerPath(wanderPath!, 0);
            return !refusedForGood;
        }
        record.agent!.StoppingDistance = 0;
        return record.agent.SetPath(wanderPath!);
    }
}
