/*
 * Checks how many particles a ParticleSystem has born once its start delay has run out.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Rendering;

public class ParticleDelayTests
{
    [Theory]
    [InlineData(0f, 0.05f, 5)]
    [InlineData(0.1f, 0.05f, 0)]
    [InlineData(0.1f, 0.15f, 5)]
    [InlineData(0.1f, 1.1f, 100)]
    public void An_emitter_waits_its_start_delay_after_play_and_counts_only_the_time_beyond_it(float delay, float elapsed, int born)
    {
        var world = TestWorld.Create("particle delay");
        using (world.Enter())
        {
            var particles = new SceneObject("splash").AddComponent<ParticleSystem>();
            particles.RateOverTime = 100;
            particles.StartLifetime = (5, 5);
            // Births come from the time past the delay times the rate: (0.15 - 0.1) * 100 = 5.
            // Lifetimes of 5 s keep the early births alive to be counted.
            particles.StartDelay = delay;
            particles.Play();
            // In two steps, so the delay runs out inside one of them.
            particles.Simulate(elapsed / 2);
            particles.Simulate(elapsed / 2);
            // One birth fewer is accepted, since the halved float steps may round just below a
            // whole particle.
            Assert.InRange(particles.ParticleCount, Math.Max(born - 1, 0), born);
        }
    }
}
