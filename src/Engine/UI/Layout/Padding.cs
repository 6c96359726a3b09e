namespace Zav.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
