using Zav.Engine.Core;

namespace Zav.Game.UI;

/// <summary>The premium item shop's window. The shop is switched off: the window hides itself on the frame it is shown.</summary>
public sealed class UIItemMall : Behaviour
{
    public SceneObject? panel;

    protected override void Update()
    {
        if (panel is { ActiveSelf: true }) panel.SetActive(false);
    }
}
