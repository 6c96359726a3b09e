using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A left-behind effect that ends itself: its object goes once none of its particle systems shows
/// anything any more, and at the latest after <see cref="MaxSeconds"/>.
/// </summary>
public sealed class DestroyWhenParticlesEnd : Behaviour
{
    public float MaxSeconds = 5;

    ParticleSystem? particles;
    float age;

    protected override void Start() => particles = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void LateUpdate()
    {
        age += Engine.Time.GameTime.DeltaTime;
        if (age < MaxSeconds && particles != null && !particles.IsDestroyed && particles.IsAlive()) return;
        Destroy(SceneObject);
    }
}
