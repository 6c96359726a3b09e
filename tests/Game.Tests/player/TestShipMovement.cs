using System.Numerics;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Players;

/// <summary>A ship mover over the agent whose stop and teleport act at once, counting the stops.</summary>
public sealed class TestShipMovement : NavMeshMovement
{
    public int resets;
    /// <summary>When set, the ship reports moving whatever its agent does.</summary>
    public bool? movingOverride;

    public override bool IsMoving() => movingOverride ?? base.IsMoving();

    public override void Reset()
    {
        resets++;
        movingOverride = movingOverride == true ? false : movingOverride;
        agent?.ResetPath();
    }

    public override void Warp(Vector3 destination)
    {
        if (agent == null || !agent.Warp(destination)) Transform.Position = destination;
    }
}
