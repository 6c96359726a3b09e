namespace Zav.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite's own size in world units (pixels / pixels per unit), times the transform's scale.</summary>
    Simple,
    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> with the border kept (9-slice).</summary>
    Sliced,
}
