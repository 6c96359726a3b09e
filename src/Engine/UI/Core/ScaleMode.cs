namespace Zav.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
