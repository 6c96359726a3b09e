using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>Operations every window shares: sizing a row list, the typing test and a careful focus release.</summary>
public static class UIUtils
{
    /// <summary>
    /// Makes the container hold exactly <paramref name="amount"/> rows: copies of the template are
    /// added, or the last rows destroyed at the end of the frame (callers index rows below the amount only).
    /// </summary>
    public static void BalancePrefabs(SceneObject template, int amount, Transform container)
    {
        for (var i = container.ChildCount; i < amount; i++) EngineObject.Instantiate(template, container);
        for (var i = container.ChildCount - 1; i >= Math.Max(0, amount); i--) EngineObject.Destroy(container.GetChild(i).SceneObject);
    }

    /// <summary>A text field has the keyboard focus: hotkeys stay silent.</summary>
    public static bool AnyInputActive => World.CurrentOrNull is { IsHeadless: false } world && UiSystem.Of(world).AnyInputFocused;

    /// <summary>Clears the selected element unless a mouse button is held (a click in progress keeps its target).</summary>
    public static void DeselectCarefully()
    {
        if (World.CurrentOrNull is { IsHeadless: false } world) UiSystem.Of(world).Events.DeselectCarefully();
    }
}
