using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>The scene's light for lit materials: one directional light and an ambient term, per world.</summary>
public sealed class RenderSettings
{
    static readonly WorldLocal<RenderSettings> perWorld = new(() => new RenderSettings());

    public static RenderSettings Of(World world) => perWorld.Get(world);

    Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>The direction the light travels (from the sun towards the sea).</summary>
    public Vector3 LightDirection
    {
        get => lightDirection;
        set => lightDirection = value.LengthSquared() > 0 ? Vector3.Normalize(value) : lightDirection;
    }

    public Color LightColor { get; set; } = new(0.65f, 0.65f, 0.62f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.5f);

    /// <summary>A surface colour lit by the sun and the ambient light for a world normal.</summary>
    public Color Shade(Color surface, Vector3 normal)
    {
        var diffuse = MathF.Max(0, -Vector3.Dot(normal, lightDirection));
        return new Color(
            surface.R * (AmbientColor.R + LightColor.R * diffuse),
            surface.G * (AmbientColor.G + LightColor.G * diffuse),
            surface.B * (AmbientColor.B + LightColor.B * diffuse),
            surface.A);
    }
}
