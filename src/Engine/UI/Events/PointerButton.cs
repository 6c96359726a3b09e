namespace Zav.Engine.UI;

/// <summary>A mouse button; a touch acts as the left button.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }
