namespace Zav.Engine.Rendering;

/// <summary>Material queue numbers: lower draws first; from <see cref="TransparentFrom"/> on, back to front without depth writes.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int TransparentFrom = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
