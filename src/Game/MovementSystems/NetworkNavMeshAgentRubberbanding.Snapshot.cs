using System.Numerics;

namespace Zav.Game.MovementSystems;

public sealed partial class NetworkNavMeshAgentRubberbanding
{
    /// <summary>One buffered observer pose: the server's clock, the position snapped to the mesh on arrival, the yaw and the yaw it turns towards.</summary>
    public readonly record struct Snapshot(double time, Vector3 position, float yaw, float turnTargetYaw);
}
