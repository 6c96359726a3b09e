using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>Keeps a node's anchors on the screen's safe area (screen cut-outs and rounded corners), checked each frame.</summary>
public sealed class SafeAreaFitter : Behaviour
{
    [NotCloned] Rect applied;
    [NotCloned] Vector2 appliedScreen;

    protected internal override void LateUpdate()
    {
        var ui = UiSystem.Of(World!);
        var screen = ui.ScreenSize;
        var area = ui.SafeArea;
        if (area == applied && screen == appliedScreen) return;
        applied = area;
        appliedScreen = screen;
        if (screen.X <= 0 || screen.Y <= 0 || Transform is not RectTransform rt) return;
        rt.Set(area.Min / screen, area.Max / screen, rt.Pivot, Vector2.Zero, Vector2.Zero);
    }
}
