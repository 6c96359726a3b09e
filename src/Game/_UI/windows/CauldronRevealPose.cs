using System.Numerics;

namespace Zav.Game.UI;

/// <summary>
/// Where the cauldron's reward reveal stands t seconds into its 1.5: it rises out of the brew with
/// an ease-out over the first 0.3 s, bobs, fades in over 0.06 s and out over the last 0.25 s, while
/// the icon rocks, the halo turns and eight sparks circle it.
/// </summary>
public readonly struct CauldronRevealPose
{
    public const float Duration = 1.5f;
    public const float RiseSeconds = 0.3f;
    public const int SparkCount = 8;

    public CauldronRevealPose(float t, float rise)
    {
        var h = Math.Clamp(t / RiseSeconds, 0, 1);
        var e = 1 - MathF.Pow(1 - h, 3);
        Alpha = Math.Clamp(t / 0.06f, 0, 1) * Math.Clamp((Duration - t) * 4, 0, 1);
        Position = new Vector2(3 * MathF.Sin(3 * t), e * rise + 3 * MathF.Sin(4 * t));
        Scale = 0.18f + 0.82f * e + 0.14f * MathF.Sin(MathF.PI * h);
        IconDegrees = 8 * MathF.Sin(5 * t) * (1 - h);
        HaloScale = 1 + 0.07f * MathF.Sin(5 * t);
        HaloDegrees = 30 * t;
        Time = t;
    }

    public float Time { get; }
    public float Alpha { get; }
    public Vector2 Position { get; }
    public float Scale { get; }
    public float IconDegrees { get; }
    public float HaloScale { get; }
    public float HaloDegrees { get; }

    /// <summary>How far the reveal rises over an artwork of that height.</summary>
    public static float Rise(float artworkHeight) => MathF.Min(0.24f * artworkHeight, 150);

    public Vector2 Spark(int i)
    {
        var angle = i * MathF.PI / 4 + 0.6f * Time;
        var radius = 45 + 10 * MathF.Sin(3 * Time + i);
        return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
    }
}
