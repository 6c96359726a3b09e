namespace Zav.Engine.UI;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
