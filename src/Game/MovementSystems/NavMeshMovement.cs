using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// Movement over the navigation mesh through the path-following agent on the same object. How a
/// stop and a teleport reach the network is each subclass's choice, so those two stay abstract.
/// </summary>
public abstract class NavMeshMovement : Movement
{
    /// <summary>Search radius of <see cref="IsValidSpawnPoint"/>.</summary>
    public const float SampleRadius = 1.0f;

    /// <summary>The agent on the same object, set on the object template.</summary>
    public NavMeshAgent? agent;

    public override Vector3 GetVelocity() => agent?.Velocity ?? Vector3.Zero;

    public override bool IsMoving()
    {
        if (agent == null || !agent.IsActiveAndEnabled || !agent.IsOnNavMesh) return false;
        if (agent.PathPending) return true;
        if (agent.RemainingDistance > agent.StoppingDistance) return true;
        return agent.Velocity.LengthSquared() >= 1e-10f;
    }

    public override void SetSpeed(float speed)
    {
        if (agent != null && agent.Speed != speed) agent.Speed = speed;
    }

    public override void LookAtY(Vector3 position)
    {
        var transform = Transform;
        var own = transform.Position;
        var flat = new Vector3(position.X, own.Y, position.Z) - own;
        if (flat.LengthSquared() < 1e-12f) return;
        transform.Rotation = MathUtil.YawRotation(MathUtil.YawOf(flat));
    }

    public override bool CanNavigate() => true;

    public override void Navigate(Vector3 destination, float stoppingDistance)
    {
        if (agent == null) return;
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(destination);
    }

    public override bool IsValidSpawnPoint(Vector3 position) =>
        NavMesh.SamplePosition(position, out _, SampleRadius, NavMesh.AllAreas);

    public override Vector3 NearestValidDestination(Vector3 destination) =>
        agent != null ? agent.NearestValidDestination(destination) : Transform.Position;

    public override bool DoCombatLookAt() => true;

    /// <summary>Server: a sunk ship stops where it is; bound to the health running out on the object template.</summary>
    public void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        Reset();
    }
}
