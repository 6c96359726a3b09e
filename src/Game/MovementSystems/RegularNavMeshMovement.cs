using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The movement of monsters and NPC ships. In agent mode the path-following agent moves the NPC;
/// on the server an NPC ship whose agent is usable switches to server-route mode instead: the
/// agent is switched off and the ship follows an <see cref="NpcNavMeshRoute"/> that this component
/// steps at the route tick rate. A route that refuses a path sends the ship back to agent mode for
/// good. <see cref="NetworkNavMeshAgent"/> carries either kind of motion to the clients.
/// </summary>
public partial class RegularNavMeshMovement : NavMeshMovement
{
    /// <summary>The movement-sync component on the same object, set on the object template.</summary>
    public NetworkNavMeshAgent? networkNavMeshAgent;

    /// <summary>Server: present while in server-route mode.</summary>
    [field: NotCloned] public NpcNavMeshRoute? serverRoute { get; private set; }
    /// <summary>Server: the NPC entity, found when the server starts it.</summary>
    [field: NotCloned] public Monster? owner { get; private set; }

    /// <summary>Client: snapshot rendering of an NPC ship is in use.</summary>
    bool UsesClientSnapshots => networkNavMeshAgent is { UsesClientSnapshots: true };

    public override Vector3 GetVelocity()
    {
        if (UsesClientSnapshots) return networkNavMeshAgent!.ClientSnapshotVelocity;
        if (serverRoute != null) return serverRoute.Velocity;
        return base.GetVelocity();
    }

    public override bool IsMoving()
    {
        if (UsesClientSnapshots) return networkNavMeshAgent!.ClientSnapshotVelocity.LengthSquared() > 1e-6f;
        if (serverRoute != null) return serverRoute.HasPath;
        return base.IsMoving();
    }

    public override void SetSpeed(float speed)
    {
        if (serverRoute != null) serverRoute.Speed = speed;
        else base.SetSpeed(speed);
    }

    public override void Navigate(Vector3 destination, float stoppingDistance)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.NpcRouteSearch);
        if (serverRoute != null) NavigateRoute(destination, stoppingDistance);
        else base.Navigate(destination, stoppingDistance);
    }

    public override Vector3 NearestValidDestination(Vector3 destination)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.NpcRouteSearch);
        return serverRoute != null ? NearestRouteDestination(destination) : base.NearestValidDestination(destination);
    }

    /// <summary>Stops where it is: the route restarts at the current position, or the agent drops its path.</summary>
    public override void Reset()
    {
        ClearRouteTimers();
        if (serverRoute != null)
        {
            serverRoute.Reset(Transform.Position);
            return;
        }
        agent ??= GetComponent<NavMeshAgent>();
        if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh) agent.ResetMovement();
    }

    /// <summary>Teleports; on the server the clients are told with a new movement epoch, so they jump instead of gliding.</summary>
    public override void Warp(Vector3 destination)
    {
        if (serverRoute != null)
        {
            Transform.Position = destination;
            serverRoute.Reset(destination);
            ClearRouteTimers();
        }
        else if (agent != null && agent.IsActiveAndEnabled) agent.Warp(destination);
        if (isServer) networkNavMeshAgent?.ServerWarp(destination);
    }
}
