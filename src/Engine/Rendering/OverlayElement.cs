using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>
/// Something drawn flat on the screen at the projection of a world position (the object's plus
/// <see cref="WorldOffset"/>), after the 3D scene and before the UI, for every camera that draws to
/// the screen and sees the object's layer. Hidden when the point is behind the camera.
/// </summary>
public abstract class OverlayElement : Behaviour
{
    public Vector3 WorldOffset { get; set; }
    /// <summary>A shift in pixels after projecting (GUI space: negative y is up).</summary>
    public Vector2 ScreenOffset { get; set; }
    /// <summary>Elements with a higher order draw over lower ones.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => RenderPipeline.Of(World!).Register(this);
    protected internal override void OnDisable() => RenderPipeline.Of(World!).Unregister(this);

    /// <summary>The GUI point (origin top-left) the element is drawn at for a camera, or false when it is behind it.</summary>
    public bool TryGetGuiPoint(Camera camera, out Vector2 guiPoint)
    {
        var screen = camera.WorldToScreenPoint(Transform.Position + WorldOffset);
        guiPoint = Screen.ToGui(new Vector2(screen.X, screen.Y)) + ScreenOffset;
        return screen.Z > 0;
    }

    /// <summary>Draws at a GUI point (called only on a client).</summary>
    protected internal abstract void DrawAt(Vector2 guiPoint);
}
