using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>Shows the HUD's top strip (the app bar and the currency block) while a captain is at sea, and hides it at the sign-in screens.</summary>
public sealed class UITopHud : Behaviour
{
    public SceneObject? strip;

    protected override void Update()
    {
        if (strip == null) return;
        var atSea = Player.localPlayer != null;
        if (strip.ActiveSelf != atSea) strip.SetActive(atSea);
    }
}
