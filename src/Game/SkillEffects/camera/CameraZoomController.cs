/*
 * Maps a zoom share linearly onto the orthographic size of the camera on its own object, and reads
 * the share back by inverting that mapping.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>The zoom of an orthographic camera between fully out (0) and fully in (1); a perspective camera is left alone.</summary>
public sealed class CameraZoomController : Behaviour
{
    public const float ZoomOutMultiplier = 1.2f;
    static readonly WorldLocal<CameraZoomController?> last = new();

    public float minOrthographicSize = 5;
    public float maxOrthographicSize = 15;
    Camera? cam;

    public static CameraZoomController? singleton => last.Value;

    public float MaxZoomOutSize => maxOrthographicSize * ZoomOutMultiplier;

    protected override void Awake()
    {
        last.Value = this;
        cam = GetComponent<Camera>();
    }

    Camera? Cam => cam ??= GetComponent<Camera>();

    public void SetZoom(float value)
    {
        if (Cam is not { Orthographic: true } camera) return;
        // The span is negative because a smaller size shows less: with the defaults, 0 gives 18,
        // 0.5 gives 11.5 and 1 gives 5.
        camera.OrthographicSize = MaxZoomOutSize + Math.Clamp(value, 0, 1) * (minOrthographicSize - MaxZoomOutSize);
    }

    public float GetCurrentZoomPercent()
    {
        if (Cam is not { Orthographic: true } camera) return 0.5f;
        var span = minOrthographicSize - MaxZoomOutSize;
        // Equal limits would divide by zero, so they read as 0; the clamp covers a size set
        // outside the limits.
        return span == 0 ? 0 : Math.Clamp((camera.OrthographicSize - MaxZoomOutSize) / span, 0, 1);
    }
}
