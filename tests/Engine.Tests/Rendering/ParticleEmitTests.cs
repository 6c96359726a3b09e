/*
 * Checks that particles placed one by one through Emit respect MaxParticles, expire by their own
 * lifetimes and vanish on Clear.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Rendering;

public class ParticleEmitTests
{
    [Fact]
    public void Placed_particles_keep_the_budget_die_at_their_lifetime_and_clear_at_once()
    {
        var world = TestWorld.Create("particle emit");
        using (world.Enter())
        {
            var particles = new SceneObject("smoke").AddComponent<ParticleSystem>();
            // With no rate, the placed particles are the only ones counted.
            particles.RateOverTime = 0;
            particles.WorldSpace = true;
            particles.MaxParticles = 3;
            Assert.True(particles.Emit(new Vector3(1, 0, 0), Vector3.Zero, 1, 0.5f));
            Assert.True(particles.Emit(new Vector3(2, 0, 0), Vector3.UnitY, 2, 0.5f));
            Assert.True(particles.Emit(new Vector3(3, 0, 0), Vector3.Zero, 2, 0.5f));
            // The budget of 3 is full, so Emit refuses and returns false without replacing an
            // older particle.
            Assert.False(particles.Emit(new Vector3(4, 0, 0), Vector3.Zero, 2, 0.5f));
            Assert.Equal(3, particles.ParticleCount);
            // At 1.5 s the particle with lifetime 1 is dead and the two with lifetime 2 remain.
            particles.Simulate(1.5f);
            Assert.Equal(2, particles.ParticleCount);
            particles.Clear();
            Assert.Equal(0, particles.ParticleCount);
        }
    }
}
