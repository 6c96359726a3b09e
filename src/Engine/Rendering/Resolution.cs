namespace Zav.Engine.Rendering;

/// <summary>A display size with its refresh rate as a ratio (numerator 0: the desktop's rate).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshNumerator = 0, int RefreshDenominator = 1)
{
    public double RefreshRate => RefreshDenominator == 0 ? 0 : (double)RefreshNumerator / RefreshDenominator;
}
