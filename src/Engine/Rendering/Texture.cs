using System.Buffers.Binary;
using Raylib_cs;
using Zav.Engine.Content;
using Zav.Engine.Logging;

namespace Zav.Engine.Rendering;

/// <summary>
/// An image for drawing. Its size is known without a GPU (read from the PNG header or given), so
/// layout and bounds work on a headless server; the pixels go to the GPU on first draw on a client.
/// Pixel coordinates have their origin at the top-left corner.
/// </summary>
public sealed class Texture : IDisposable
{
    readonly string? file;
    readonly byte[]? pixels;
    Texture2D gpu;
    int uploadedIn;

    Texture(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>An image of RGBA bytes, row by row from the top.</summary>
    public Texture(int width, int height, byte[]? rgba = null, string name = "texture") : this(width, height, name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "[Rendering] a texture needs a positive size");
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("[Rendering] pixel data does not match the size", nameof(rgba));
    }

    Texture(string file, int width, int height) : this(width, height, Path.GetFileNameWithoutExtension(file)) => this.file = file;

    /// <summary>A texture made on the GPU (render targets).</summary>
    internal Texture(Texture2D handle, string name) : this(handle.Width, handle.Height, name)
    {
        gpu = handle;
        uploadedIn = GraphicsDevice.Generation;
        IsRenderTarget = true;
    }

    bool Uploaded => uploadedIn == GraphicsDevice.Generation && uploadedIn != 0;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Clamp keeps a filtered image's border from bleeding in the opposite edge.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Render targets are stored upside down; drawing flips them back.</summary>
    internal bool IsRenderTarget { get; }

    /// <summary>A PNG from the content folder ("UI/Frame"); null with an error when missing or unreadable.</summary>
    public static Texture? Load(string resourcePath) => Resources.Load<Texture>(resourcePath);

    static Texture() => Resources.RegisterLoader(file => FromFile(file.FullPath));

    /// <summary>Reads the size of a PNG file now and its pixels when first drawn.</summary>
    public static Texture? FromFile(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
            if (stream.Read(header) < 24 || !header[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            {
                Log.Error($"[Rendering] {path} is not a PNG image");
                return null;
            }
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return new Texture(path, width, height);
    }

    /// <summary>The GPU texture, uploaded on first use; false without a window.</summary>
    internal unsafe bool TryGetGpu(out Texture2D handle)
    {
        handle = gpu;
        if (!GraphicsDevice.IsOpen) return false;
        if (Uploaded) return true;
        if (IsRenderTarget) return false; // its window is gone
        if (file != null)
        {
            gpu = Raylib.LoadTexture(file);
        }
        else if (pixels != null)
        {
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        uploadedIn = GraphicsDevice.Generation;
        if (gpu.Id == 0) Log.Error($"[Rendering] texture \"{Name}\" could not be uploaded");
        Raylib.SetTextureFilter(gpu, Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        handle = gpu;
        return gpu.Id != 0;
    }

    public void Dispose()
    {
        if (Uploaded && !IsRenderTarget && GraphicsDevice.IsOpen && gpu.Id != 0) Raylib.UnloadTexture(gpu);
        uploadedIn = 0;
        gpu = default;
    }
}
