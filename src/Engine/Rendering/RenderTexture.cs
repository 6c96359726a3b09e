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

    public RenderTexture(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "[Rendering] a render texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        GraphicsDevice.Closed += Forget;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour image, made on first use; null without a window.</summary>
    public Texture? Texture
    {
        get
        {
            TryGetTarget(out _);
            return texture;
        }
    }

    internal bool TryGetTarget(out RenderTexture2D handle)
    {
        if (texture == null)
        {
            if (!GraphicsDevice.IsOpen) { handle = default; return false; }
            target = Raylib.LoadRenderTexture(Width, Height);
            texture = new Texture(target.Texture, Name);
        }
        handle = target;
        return target.Id != 0;
    }

    void Forget()
    {
        texture = null;
        target = default;
    }

    public void Dispose()
    {
        GraphicsDevice.Closed -= Forget;
        if (texture != null && GraphicsDevice.IsOpen) Raylib.UnloadRenderTexture(target);
        Forget();
    }
}
