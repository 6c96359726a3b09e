namespace Zav.Engine.UI;

/// <summary>Whether a scroll view's content may leave its viewport.</summary>
public enum ScrollMovement { Unrestricted, Clamped }
