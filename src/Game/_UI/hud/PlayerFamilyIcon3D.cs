/*
 * Gives its overhead-icon base the renderer, the family number and the icon path looked up by
 * number.
 */
using Zav.Engine.Rendering;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>The captain's pirate family's emblem above his ship.</summary>
public sealed class PlayerFamilyIcon3D : PlayerOverheadIcon
{
    public WorldIcon? familyIconRenderer;

    protected override WorldIcon? IconRenderer => familyIconRenderer;

    protected override int Number(PlayerRanked ranked) => ranked.familyNumber;

    /// <summary>
    /// Null when the lookup finds no family for the number.
    /// </summary>
    protected override string? IconPath(Ranked scene, int number) => scene.FindFamily(number)?.icon;
}
