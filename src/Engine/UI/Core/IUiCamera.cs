using System.Numerics;

namespace Zav.Engine.UI;

/// <summary>The camera of a world-space canvas: projects world points to the screen and back (screen y up).</summary>
public interface IUiCamera
{
    /// <summary>The screen point of a world point, or null when it lies behind the camera.</summary>
    Vector2? WorldToScreen(Vector3 world);

    /// <summary>The ray through a screen point.</summary>
    (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen);
}
