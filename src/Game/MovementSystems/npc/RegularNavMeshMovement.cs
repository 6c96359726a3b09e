using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The movement of monsters and NPC ships: the path-following agent moves them on the server, and
/// the object's network transform carries the pose to the clients, whose copies keep their agent
/// switched off so it never pulls against the received pose.
/// </summary>
public class RegularNavMeshMovement : NavMeshMovement
{
    /// <summary>The pose sync on the same object, set on the object template.</summary>
    public NetworkTransform? networkTransform;

    public override void OnStartClient()
    {
        if (!isServer && agent != null) agent.Enabled = false;
    }

    public override void Reset() => agent?.ResetPath();

    /// <summary>Jumps to the mesh point nearest the destination (the point itself without one); clients jump too.</summary>
    public override void Warp(Vector3 destination)
    {
        if (agent == null || !agent.Warp(destination)) Transform.Position = destination;
        if (networkTransform != null && isServer) networkTransform.ServerTeleport(Transform.Position, Transform.Rotation);
    }
}
