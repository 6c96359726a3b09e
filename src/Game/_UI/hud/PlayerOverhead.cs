using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// What floats above every captain's ship: the health bar with the family emblem to its left and
/// the rank tier's picture to its right, on one object held facing the camera. The name plates
/// stand below the hull (<see cref="Player.NamePlateName"/>).
/// </summary>
public static class PlayerOverhead
{
    public const string ObjectName = "Overhead";
    public const string HealthBarName = "HealthBar";
    public const string FamilyIconName = "FamilyIcon";
    public const string RankIconName = "RankIcon";
    /// <summary>Pixels above the ship's point on the screen, as far as the name plate is below it.</summary>
    public const float PixelsUp = 34;
    public const float IconSide = 42;
    public static readonly Vector2 IconSize = new(20, 20);

    /// <summary>Adds the overhead display to a ship template (or a live ship).</summary>
    public static SceneObject AddTo(SceneObject ship, Player player, PlayerRanked ranked)
    {
        var overhead = OverheadBar.Child(ship, ObjectName);
        overhead.Layer = ship.Layer;
        overhead.AddComponent<AlwaysFaceCamera>();

        var barObject = OverheadBar.Child(overhead, HealthBarName);
        barObject.Layer = ship.Layer;
        var bar = barObject.AddComponent<PlayerHealthBarSprite3D>();
        bar.player = player;
        (bar.backgroundRenderer, bar.fillRenderer) = OverheadBar.Build(barObject, Vector3.Zero, PixelsUp);

        var family = Icon(overhead, FamilyIconName, -IconSide);
        var familyIcon = family.SceneObject.AddComponent<PlayerFamilyIcon3D>();
        familyIcon.familyIconRenderer = family;
        familyIcon.playerRanked = ranked;

        var rank = Icon(overhead, RankIconName, IconSide);
        var rankIcon = rank.SceneObject.AddComponent<PlayerRankIcon3D>();
        rankIcon.rankIconRenderer = rank;
        rankIcon.playerRanked = ranked;
        return overhead;
    }

    static WorldIcon Icon(SceneObject overhead, string name, float side)
    {
        var child = OverheadBar.Child(overhead, name);
        child.Layer = overhead.Layer;
        var icon = child.AddComponent<WorldIcon>();
        icon.Size = IconSize;
        icon.ScreenOffset = new Vector2(side, -PixelsUp);
        icon.Enabled = false;
        return icon;
    }
}
