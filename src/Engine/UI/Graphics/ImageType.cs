namespace Zav.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
