namespace Zav.Engine.UI;

/// <summary>
/// A picture the UI can draw. The drawing sink turns it into a texture of the graphics device on
/// first use (pixel textures) or draws the device texture it wraps (render textures).
/// </summary>
public abstract class UiTexture
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Changes whenever the pixels change, so the sink knows to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>The sink's own object for this texture (a device texture), kept between frames.</summary>
    public object? DeviceTexture { get; set; }
}
