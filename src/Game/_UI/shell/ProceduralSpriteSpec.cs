namespace Zav.Game.UI;

/// <summary>
/// A sprite drawn in code from a small JSON description in the built-in resources: its size in
/// pixels, its 9-slice border and the shapes painted over each other in order.
/// </summary>
public sealed class ProceduralSpriteSpec
{
    public int width = 32;
    public int height = 32;
    /// <summary>Left, top, right, bottom, in pixels; kept unscaled when the sprite is drawn sliced.</summary>
    public float[] border = [];
    public List<ProceduralSpriteLayer> layers = new();
}
