namespace Zav.Engine.Physics;

/// <summary>
/// Trigger contacts, delivered to the enabled behaviours implementing it on a collider's own object
/// and, when the collider belongs to a rigid body on another object, on the body's object too. Each
/// method has an empty default, so a listener implements only what it needs.
/// </summary>
public interface ITriggerListener
{
    /// <summary>The fixed step in which the two colliders started to touch.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>Every later fixed step in which they still touch.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The fixed step after they stopped touching, or one of them was disabled or destroyed.</summary>
    void OnTriggerExit(Collider other) { }
}
