namespace Zav.Engine.Rendering;

/// <summary>What a texture shows past its edges: the image again, or its edge pixels.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}
