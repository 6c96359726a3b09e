namespace Zav.Engine.UI;

/// <summary>A layout axis: 0 horizontal, 1 vertical.</summary>
public enum Axis { Horizontal = 0, Vertical = 1 }
