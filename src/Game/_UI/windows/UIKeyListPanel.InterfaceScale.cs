using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The interface scale: 70 % to 120 % of the HUD, made by the reference resolution of the HUD
// canvas's scaler when the HUD gives the window one. Nothing here stores: the commit does.
public sealed partial class UIKeyListPanel
{
    public const string InterfaceScalePreference = Model.Settings.ClientSettings.InterfaceScaleKey;
    public const float MinimumInterfaceScale = 0.7f;
    public const float MaximumInterfaceScale = 1.2f;

    public CanvasScaler? interfaceCanvasScaler;
    public Vector2 interfaceReferenceResolution = new(1920, 1080);

    /// <summary>The scale in use, within its bounds.</summary>
    public float InterfaceScale { get; private set; } = 1;

    /// <summary>Applies a scale at once: kept within bounds (1 for a value that is not a number).</summary>
    public void ApplyInterfaceScale(float scale)
    {
        InterfaceScale = float.IsFinite(scale) ? Math.Clamp(scale, MinimumInterfaceScale, MaximumInterfaceScale) : 1;
        if (interfaceCanvasScaler != null && !interfaceCanvasScaler.IsDestroyed)
            interfaceCanvasScaler.ReferenceResolution = interfaceReferenceResolution / InterfaceScale;
    }
}
