/*
 * Gives the base class its renderer, number and picture path; the first tier with that rankNumber
 * supplies the path, and no list or no match yields null.
 */
using Zav.Engine.Rendering;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>The captain's rank tier's picture above his ship.</summary>
public sealed class PlayerRankIcon3D : PlayerOverheadIcon
{
    public WorldIcon? rankIconRenderer;

    protected override WorldIcon? IconRenderer => rankIconRenderer;

    protected override int Number(PlayerRanked ranked) => ranked.rankNumber;

    protected override string? IconPath(Ranked scene, int number) =>
        scene.rankDataList?.FirstOrDefault(tier => tier != null && tier.rankNumber == number)?.icon;
}
