using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>
/// An off-screen target a camera or 2D drawing renders into (the minimap). It is made on the GPU
/// when first used on a client; <see cref="Texture"/> then draws it like any image.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    RenderTexture2D target;
    Texture? texture;
    int madeIn;

    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "[Rendering] a render texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour image, made on first use; null without a window.</summary>
    public Texture? Texture => TryGetTarget(out _) ? texture : null;

    internal bool TryGetTarget(out RenderTexture2D handle)
    {
        if (!GraphicsDevice.IsOpen) { handle = default; return false; }
        if (texture == null || madeIn != GraphicsDevice.Generation)
        {
            target = Raylib.LoadRenderTexture(Width, Height);
            texture = new Texture(target.Texture, Name);
            madeIn = GraphicsDevice.Generation;
        }
        handle = target;
        return target.Id != 0;
    }

    public void Dispose()
    {
        if (texture != null && madeIn == GraphicsDevice.Generation && GraphicsDevice.IsOpen) Raylib.UnloadRenderTexture(target);
        texture = null;
        target = default;
    }
}
