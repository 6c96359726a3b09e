using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// A plain row of the ranking lists: position, name and an already formatted value, the own row's
/// background warmer than the rest, the first three positions in gold, silver and bronze.
/// </summary>
public sealed class UIRankingRow : Behaviour
{
    public static readonly Color HighlightBackground = Rgb(0x4A, 0x38, 0x28);
    public static readonly Color PlainBackground = Rgb(0x24, 0x27, 0x2B);
    public static readonly Color GoldPosition = Rgb(0xE1, 0xBE, 0x57);
    public static readonly Color SilverPosition = Rgb(0xCC, 0xCC, 0xCC);
    public static readonly Color BronzePosition = Rgb(0xC1, 0x9A, 0x62);

    public TextLabel? rankText;
    public TextLabel? nameText;
    public TextLabel? pointText;
    public Image? backgroundImage;

    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    /// <summary>Gold, silver and bronze for the podium; every other position, the second page's first included, white.</summary>
    public static Color PositionColor(int position) => position switch
    {
        1 => GoldPosition,
        2 => SilverPosition,
        3 => BronzePosition,
        _ => Color.White,
    };

    public static Color Background(bool highlighted) => highlighted ? HighlightBackground : PlainBackground;

    public void SetupRow(int rank, string playerName, string points, bool isLocalPlayer) =>
        Fill(rankText, nameText, pointText, backgroundImage, rank, playerName, points, isLocalPlayer);

    /// <summary>What both row kinds do with their labels; each missing one is skipped.</summary>
    public static void Fill(TextLabel? rank, TextLabel? name, TextLabel? points, Image? background, int position, string playerName, string value, bool highlighted)
    {
        if (rank != null)
        {
            rank.Text = string.Format(CultureInfo.InvariantCulture, "{0}.", position);
            rank.Color = PositionColor(position);
        }
        if (name != null) name.Text = playerName;
        if (points != null) points.Text = value;
        if (background != null) background.Color = Background(highlighted);
    }
}
