using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The one movement component of an entity. State machines, skills, world features and input move
/// an entity only through these operations; each mover decides how they reach the network.
/// </summary>
public abstract class Movement : NetworkBehaviour
{
    public abstract Vector3 GetVelocity();
    public abstract bool IsMoving();
    public abstract void SetSpeed(float speed);
    /// <summary>Turns only the yaw toward the position.</summary>
    public abstract void LookAtY(Vector3 position);
    /// <summary>Stops moving.</summary>
    public abstract void Reset();
    /// <summary>Teleports.</summary>
    public abstract void Warp(Vector3 destination);
    public abstract bool CanNavigate();
    public abstract void Navigate(Vector3 destination, float stoppingDistance);
    public abstract bool IsValidSpawnPoint(Vector3 position);
    public abstract Vector3 NearestValidDestination(Vector3 destination);
    /// <summary>Whether combat code may turn the entity to face its target.</summary>
    public abstract bool DoCombatLookAt();
}
