/*
 * Fulfils the Movement contract without moving by itself: velocity is zero, navigation calls do
 * nothing, and Warp alone writes the position. SetSpeed logs the current frame, so a test can read
 * from the list when an entity was ticked.
 */
using System.Numerics;
using Zav.Engine.Time;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Entities;

/// <summary>A mover that stands still and notes the frame of every speed it is given (one per entity tick).</summary>
public sealed class CountingMovement : Movement
{
    /// <summary>
    /// Gains one entry per SetSpeed call, so two calls in one frame leave the same number twice.
    /// </summary>
    public readonly List<long> tickFrames = new();
    /// <summary>
    /// Stays at -1 until the first SetSpeed call.
    /// </summary>
    public float lastSpeed = -1;

    public override void SetSpeed(float speed)
    {
        tickFrames.Add(GameTime.FrameCount);
        lastSpeed = speed;
    }

    public override Vector3 GetVelocity() => Vector3.Zero;
    public override bool IsMoving() => false;
    public override void LookAtY(Vector3 position) { }
    public override void Reset() { }
    public override void Warp(Vector3 destination) => Transform.Position = destination;
    public override bool CanNavigate() => false;
    public override void Navigate(Vector3 destination, float stoppingDistance) { }
    public override bool IsValidSpawnPoint(Vector3 position) => false;
    public override Vector3 NearestValidDestination(Vector3 destination) => Transform.Position;
    public override bool DoCombatLookAt() => false;
}
