using System.Numerics;

namespace Zav.Game.MovementSystems;

public sealed partial class NetworkNavMeshAgent
{
    /// <summary>One buffered pose of an NPC ship: the server's clock, position, velocity and yaw in degrees.</summary>
    public readonly record struct NpcSnapshot(double time, Vector3 position, Vector3 velocity, float yaw);
}
