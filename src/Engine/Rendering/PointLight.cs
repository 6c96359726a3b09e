using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>
/// A small coloured light at its object's position (a flame, a lantern): lit materials within its
/// range are brightened per vertex, fading to nothing at the range. It casts no shadows.
/// </summary>
public sealed class PointLight : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Range { get; set; } = 1;
    public float Intensity { get; set; } = 1;

    RenderSettings? registeredIn;

    protected internal override void OnEnable()
    {
        if (World == null) return;
        registeredIn = RenderSettings.Of(World);
        registeredIn.AddLight(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.RemoveLight(this);
        registeredIn = null;
    }

    /// <summary>What the light adds to a surface at the point with the normal (none beyond the range or facing away).</summary>
    public Vector3 Contribution(Vector3 point, Vector3 normal)
    {
        var toLight = Transform.Position - point;
        var distance = toLight.Length();
        if (distance >= Range || Range <= 0) return Vector3.Zero;
        var facing = distance < 1e-5f ? 1 : MathF.Max(0, Vector3.Dot(normal, toLight / distance));
        var falloff = 1 - distance / Range;
        var strength = Intensity * facing * falloff * falloff;
        return new Vector3(Color.R, Color.G, Color.B) * strength;
    }
}
