using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// A lantern's glow drawn in code: a soft ellipse filling its rectangle, brightest at the centre and
/// fully transparent at the rim, whose whole alpha flickers on real time. No pointer target; a world
/// without graphics keeps it invisible.
/// </summary>
public sealed class NavalLanternGlow : Graphic
{
    public const int Rings = 12;
    public const int Segments = 48;

    public float flickerPhase = 17.2f;
    public float flickerAmount = 0.36f;

    /// <summary>The whole alpha of the glow, at the time the last frame was drawn.</summary>
    public float Alpha => Tint.A;

    protected override void OnEnable()
    {
        base.OnEnable();
        RaycastTarget = false;
        Tint = new Color(1, 1, 1, World!.IsHeadless ? 0 : 1);
    }

    protected override void Update()
    {
        if (World!.IsHeadless) return;
        Tint = new Color(1, 1, 1, FlickerAlpha((float)World.Clock.RealtimeSinceStartup));
    }

    /// <summary>The flicker's alpha at a real time t, within 0..1.</summary>
    public float FlickerAlpha(float t)
    {
        var noise = PerlinNoise.Sample(flickerPhase, 0.8f * t);
        return Math.Clamp(0.68f + flickerAmount * (0.3f * (noise - 0.5f) + 0.85f * MathF.Sin(1.8f * t + flickerPhase)), 0, 1);
    }

    /// <summary>The alpha of ring r (0 at the centre, 1 at the rim) relative to the colour's.</summary>
    public static float RingFalloff(float r) => MathF.Exp(-1.8f * r * r) * MathF.Pow(1 - r, 0.7f);

    protected override void OnPopulateMesh(UiMesh target)
    {
        var rect = RectTransform.Rect;
        var (min, max) = (new Vector2(MathF.Round(rect.X), MathF.Round(rect.Y)), new Vector2(MathF.Round(rect.XMax), MathF.Round(rect.YMax)));
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        target.AddVertex(centre, Color, new Vector2(0.5f));
        for (var i = 1; i <= Rings; i++)
        {
            var r = i / (float)Rings;
            var color = new Color(Color.R, Color.G, Color.B, Color.A * RingFalloff(r));
            for (var j = 0; j < Segments; j++)
            {
                var angle = 2 * MathF.PI * j / Segments;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                target.AddVertex(centre + half * direction * r, color, new Vector2(0.5f) + direction * r / 2);
            }
        }
        for (var j = 0; j < Segments; j++) target.AddTriangle(0, 1 + j, 1 + (j + 1) % Segments);
        for (var i = 0; i < Rings - 1; i++)
        {
            var (inner, outer) = (1 + i * Segments, 1 + (i + 1) * Segments);
            for (var j = 0; j < Segments; j++)
            {
                var next = (j + 1) % Segments;
                target.AddTriangle(inner + j, outer + j, outer + next);
                target.AddTriangle(inner + j, outer + next, inner + next);
            }
        }
    }
}
