using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Mathematics;

/// <summary>The keyed curve: clamped before the first and after the last key, linear between, and what the emitter's size reads.</summary>
public class KeyedCurveTests
{
    static readonly KeyedCurve Smoke = [(0, 0.32f), (0.3f, 0.9f), (1, 1.6f)];

    public static TheoryData<float, float> SmokeCases => new()
    {
        // before the first key, on keys, between keys, after the last, at infinity and NaN
        { -1, 0.32f },
        { 0, 0.32f },
        { 0.15f, 0.61f },
        { 0.3f, 0.9f },
        { 0.65f, 1.25f },
        { 1, 1.6f },
        { 2, 1.6f },
        { float.PositiveInfinity, 1.6f },
        { float.NaN, 1.6f },
    };

    [Theory]
    [MemberData(nameof(SmokeCases))]
    public void The_curve_is_linear_between_keys_and_clamped_beyond_them(float t, float expected)
    {
        Assert.Equal(expected, Smoke.Evaluate(t), 5);
        Assert.Equal(expected, Emitter(Smoke).SizeFactor(t), 5);
    }

    [Fact]
    public void A_curve_without_keys_reads_its_empty_value_and_an_emitter_without_one_keeps_its_size()
    {
        Assert.Equal(1, Emitter([]).SizeFactor(0.5f));
        Assert.Equal(0.35f, new KeyedCurve { Empty = 0.35f }.Evaluate(3));
    }

    static ParticleSystem Emitter(KeyedCurve size)
    {
        using (TestWorld.Create("keyed curve").Enter())
        {
            var particles = new SceneObject("smoke").AddComponent<ParticleSystem>();
            particles.SizeOverLifetime = size;
            return particles;
        }
    }

    [Fact]
    public void A_single_key_holds_everywhere() => Assert.All(new[] { -5f, 0.2f, 9f }, t => Assert.Equal(0.7f, new KeyedCurve((0.2f, 0.7f)).Evaluate(t)));
}
