using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>The pixels of one drawn frame (RGBA, rows from the top), filled at the end of that frame's drawing.</summary>
public sealed class ScreenCapture
{
    public bool IsReady { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Rgba { get; private set; } = [];

    /// <summary>The colour at a GUI point (origin top-left).</summary>
    public Color PixelAt(int x, int y)
    {
        if (!IsReady) throw new InvalidOperationException("[Rendering] the capture has not been drawn yet");
        x = System.Math.Clamp(x, 0, Width - 1);
        y = System.Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Reads the frame being drawn (before it is shown) and saves it when a path is given.</summary>
    internal unsafe void Fill(string? savePath)
    {
        Rlgl.DrawRenderBatchActive(); // what is still batched is not in the frame buffer yet
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Width = image.Width;
            Height = image.Height;
            Rgba = new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
            if (savePath != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(savePath))!);
                Raylib.ExportImage(image, savePath);
            }
            IsReady = true;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
