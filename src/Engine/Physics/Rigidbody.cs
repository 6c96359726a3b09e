using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>
/// A body for the colliders on its object and below it. Only bodies take part in trigger contacts
/// (a pair needs a body on at least one side). A kinematic body is moved by its transform alone; a
/// dynamic one drifts with its velocity (and gravity) each fixed step; there is no collision response.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }

    static int lastKey;

    /// <summary>Tells bodies apart in the trigger sweep's boxes, which hold no references (0 is no body).</summary>
    [NotCloned] internal readonly int Key = Interlocked.Increment(ref lastKey);

    // A body is found by its colliders whether it is enabled or not: it comes when it wakes and goes when destroyed.
    protected internal override void Awake() => CameOrWent();
    protected internal override void OnDestroy()
    {
        TriggerContacts.Destroyed();
        CameOrWent();
    }

    // Kept per thread: every ship spawned or sunk asks, and worlds step on threads of their own.
    [ThreadStatic] static List<Collider>? colliders;

    /// <summary>The body came onto its object or left it: the colliders on it and below it may belong to another body now.</summary>
    void CameOrWent()
    {
        var found = colliders ??= new();
        SceneObject.GetComponentsInChildren(found);
        foreach (var c in found) c.ContactsChanged();
        found.Clear();
    }

    protected internal override void OnEnable() => PhysicsScene.For(World!).AddBody(this);
    protected internal override void OnDisable()
    {
        if (World is { } world) PhysicsScene.For(world).RemoveBody(this);
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic) return;
        if (UseGravity) Velocity += gravity * dt;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * dt;
    }
}
