/*
 * Asks both layouts to build in the test harness's world and checks that each returns null and
 * leaves no trace on the canvas, the shortcut bar or the window registry.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>A dedicated server builds neither the cauldron window nor the special-map window.</summary>
public sealed class SpecialMapHeadlessTests
{
    [Fact]
    public void A_headless_world_builds_neither_window()
    {
        using var ui = new UiTestHarness();
        var canvas = (RectTransform)ui.Canvas().Transform;
        var shortcuts = canvas.SceneObject.AddComponent<UIShortcuts>();
        Assert.Null(UIDodurBoilerLayout.Build(canvas, shortcuts));
        Assert.Null(UISpecialMapsLayout.Build(canvas, shortcuts));
        // A null result alone would not show that nothing was half built.
        Assert.Equal(0, canvas.ChildCount);
        Assert.Null(shortcuts.dodurBoilerPanel);
        Assert.Null(DodurBoilerWindows.Registered);
        Assert.Empty(shortcuts.additionalWindows);
    }
}
