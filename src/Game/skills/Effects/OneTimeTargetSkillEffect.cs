using Zav.Engine.Rendering;

namespace Zav.Game.Skills;

/// <summary>
/// A one-shot effect on a target (a heal's): it follows the target until its particles have
/// played out, and the server removes it then, or as soon as the target is gone. A headless
/// server keeps no particles, but its emitters still answer how long they would live.
/// </summary>
public class OneTimeTargetSkillEffect : SkillEffect
{
    protected override void Update()
    {
        var target = this.target;
        if (target != null) FollowTarget(target);
        if (!isServer) return;
        if (target == null || !ParticlesAlive()) DestroyForAll();
    }

    bool ParticlesAlive() => GetComponent<ParticleSystem>() is { } particles && particles.IsAlive(withChildren: true);
}
