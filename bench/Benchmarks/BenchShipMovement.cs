using System.Numerics;
using Zav.Game.MovementSystems;

namespace Zav.Benchmarks;

/// <summary>A ship mover whose stop and teleport act on the agent at once (the benchmarks' ships do not sail).</summary>
public sealed class BenchShipMovement : NavMeshMovement
{
    public override void Reset() => agent?.ResetPath();

    public override void Warp(Vector3 destination) => Transform.Position = destination;
}
