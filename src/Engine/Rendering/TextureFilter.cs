/*
 * Picks the sampling that Texture sets on its GPU copy at upload.
 */
namespace Zav.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}
