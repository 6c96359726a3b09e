using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A renderer camera as the projection of world-space canvases; without a camera given, the main
/// camera of the world being ticked.
/// </summary>
public sealed class CameraProjection : IUiCamera
{
    readonly Camera? camera;

    public CameraProjection(Camera? camera = null) => this.camera = camera;

    /// <summary>Follows whatever camera is the main one.</summary>
    public static readonly CameraProjection Main = new();

    Camera? Resolve() => camera ?? (World.CurrentOrNull != null ? Camera.Main : null);

    public Vector2? WorldToScreen(Vector3 world)
    {
        var c = Resolve();
        if (c == null) return new Vector2(world.X, world.Y);
        var p = c.WorldToScreenPoint(world);
        return p.Z < 0 ? null : new Vector2(p.X, p.Y);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var c = Resolve();
        if (c == null) return (new Vector3(screen, 1), -Vector3.UnitZ);
        var ray = c.ScreenPointToRay(screen);
        return (ray.Origin, ray.Direction);
    }
}
