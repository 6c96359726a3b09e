using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>The scene's light for lit materials: one directional light, an ambient term and the enabled point lights, per world.</summary>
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

    readonly List<PointLight> lights = new();

    public IReadOnlyList<PointLight> Lights => lights;

    internal void AddLight(PointLight light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void RemoveLight(PointLight light) => lights.Remove(light);

    /// <summary>A surface colour at a world point lit by the sun, the ambient light and the point lights near it.</summary>
    public Color Shade(Color surface, Vector3 normal, Vector3 point)
    {
        var lit = Shade(surface, normal);
        if (lights.Count == 0) return lit;
        var added = Vector3.Zero;
        foreach (var light in lights) added += light.Contribution(point, normal);
        return new Color(lit.R + surface.R * added.X, lit.G + surface.G * added.Y, lit.B + surface.B * added.Z, lit.A);
    }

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
