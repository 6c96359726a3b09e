using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>
/// A networked effect object of a skill: the server sets its target and caster before it spawns
/// it to every observer, and alone decides when it goes. Every side keeps it on the centre of its
/// target's hull each frame; a target a client does not observe resolves to none there, and the
/// effect then stays where it is on that client until the server removes it.
/// </summary>
public abstract class SkillEffect : NetworkBehaviour
{
    [SyncOrder(1)] readonly SyncVar<Entity?> targetValue = new();
    [SyncOrder(2)] readonly SyncVar<Entity?> casterValue = new();
    bool destroying;

    public Entity? target
    {
        get => targetValue.Value;
        set => targetValue.Value = value;
    }

    public Entity? caster
    {
        get => casterValue.Value;
        set => casterValue.Value = value;
    }

    /// <summary>The centre of the entity's hull collider, or its position without one.</summary>
    public static Vector3 CentreOf(Entity entity) =>
        entity.entityCollider != null ? entity.entityCollider.Bounds.Center : entity.CachedTransform.Position;

    protected void FollowTarget(Entity target) => Transform.Position = CentreOf(target);

    /// <summary>Server: removes the effect for every observer, once.</summary>
    protected void DestroyForAll()
    {
        if (destroying || World is not { } world) return;
        destroying = true;
        NetworkServer.For(world).Destroy(SceneObject);
    }
}
