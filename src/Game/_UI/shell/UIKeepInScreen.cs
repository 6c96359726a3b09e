/*
 * Each frame the panel's screen rectangle is clamped to the screen, and the difference is added to
 * the panel's position.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>Moves a panel back onto the screen every frame when any of it lies outside.</summary>
public sealed class UIKeepInScreen : Behaviour
{
    public RectTransform? rectTransform;

    protected override void Update()
    {
        if (rectTransform == null || World == null) return;
        var screen = UiSystem.Of(World).ScreenSize;
        var rect = rectTransform.ScreenRect;
        // Max keeps the upper bound from dropping below 0, where Clamp would throw; 300 wide at
        // 600 on an 800 screen gives 500.
        var x = Math.Clamp(rect.X, 0, Math.Max(0, screen.X - rect.Width));
        var y = Math.Clamp(rect.Y, 0, Math.Max(0, screen.Y - rect.Height));
        var shift = new Vector2(x - rect.X, y - rect.Y);
        if (shift == Vector2.Zero) return;
        var p = rectTransform.Position;
        rectTransform.Position = new Vector3(p.X + shift.X, p.Y + shift.Y, 0);
    }
}
