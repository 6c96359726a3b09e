using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Scales a screen canvas: a constant factor, or the screen size against a reference resolution,
/// matching width (0), height (1) or between. The reference resolution may change at run time.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    ScaleMode mode = ScaleMode.ScaleWithScreenSize;
    Vector2 referenceResolution = new(1280, 720);
    float matchWidthOrHeight = 0.5f;
    float scaleFactor = 1f;

    public ScaleMode Mode { get => mode; set { mode = value; Dirty(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Dirty(); } }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = System.Math.Clamp(value, 0, 1); Dirty(); } }
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; Dirty(); } }

    public float ComputeScale(Vector2 screenSize)
    {
        if (mode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        var logWidth = System.Math.Log2(screenSize.X / referenceResolution.X);
        var logHeight = System.Math.Log2(screenSize.Y / referenceResolution.Y);
        return (float)System.Math.Pow(2, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    void Dirty() { if (HasObject) GetComponent<Canvas>()?.MarkLayoutDirty(); }
}
