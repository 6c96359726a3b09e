using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's portrait at the head of the status column: his ship's picture, its damaged look
/// at 30 % health or less. Hidden while there is no local player.
/// </summary>
public sealed class UIPortrait : Behaviour
{
    public SceneObject? panel;
    public Image? image;
    Player? shownFor;
    int shownVariant;

    protected override void Update()
    {
        var player = Player.localPlayer;
        panel?.SetActive(player != null);
        if (player == null) return;
        var variant = EntityPortrait.Variant(player);
        if (player == shownFor && variant == shownVariant) return;
        (shownFor, shownVariant) = (player, variant);
        EntityPortrait.Apply(image, player, player.Name);
    }
}
