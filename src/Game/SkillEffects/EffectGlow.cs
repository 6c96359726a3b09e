using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A soft round glow drawn in code, shared by the particle looks of the ship and skill effects,
/// and the transparent, unlit material that carries it.
/// </summary>
public static class EffectGlow
{
    const int Size = 32;
    static readonly Lazy<Texture> dot = new(DrawDot);

    /// <param name="overHulls">Drawn without a depth test, over the hull it sits in.</param>
    public static Material Material(string name, bool overHulls = false)
    {
        var material = Engine.Rendering.Material.Unlit(Color.White, name);
        material.Queue = overHulls ? RenderQueue.Overlay : RenderQueue.Transparent;
        material.MainTexture = dot.Value;
        return material;
    }

    static Texture DrawDot()
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = (x + 0.5f) / Size * 2 - 1;
            var dy = (y + 0.5f) / Size * 2 - 1;
            var fade = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            var i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(fade * fade * 255);
        }
        return new Texture(Size, Size, pixels, "Soft effect glow") { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
    }
}
