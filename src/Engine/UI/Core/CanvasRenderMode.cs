namespace Zav.Engine.UI;

/// <summary>How a root canvas is placed: over the screen, in front of a camera, or in the 3D world.</summary>
public enum CanvasRenderMode { ScreenOverlay, ScreenCamera, WorldSpace }
