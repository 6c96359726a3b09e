namespace Zav.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> of the world.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
