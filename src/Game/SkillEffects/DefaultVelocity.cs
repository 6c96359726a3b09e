using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;

namespace Zav.Game.SkillEffects;

/// <summary>Gives a physics body its starting velocity at its first frame (a thrown barrel, a drifting wreck piece).</summary>
public sealed class DefaultVelocity : Behaviour
{
    public Rigidbody? rigidBody;
    public Vector3 velocity;

    protected override void Start()
    {
        rigidBody ??= GetComponent<Rigidbody>();
        if (rigidBody != null) rigidBody.Velocity = velocity;
    }
}
