using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>The parts the market's offers and the auction's listings share: the framed item icon and the muted description.</summary>
public static class UIOfferRowParts
{
    static readonly Color IconBackColor = new(0, 0, 0, 0.3f);

    /// <summary>A row's framed panel with its size for the list's layout.</summary>
    public static RectTransform Frame(RectTransform parent, string name, float width, float height)
    {
        var rect = NavalUiWidgets.Panel(parent, name, 0, 0, width, height).RectTransform;
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = width;
        size.PreferredHeight = height;
        return rect;
    }

    /// <summary>A 64-pixel icon on a dark square at the row's upper left.</summary>
    public static Image Icon(RectTransform row, string name)
    {
        NavalUiWidgets.Solid(row, "IconBack", 12, -12, 72, 72, IconBackColor);
        var icon = NavalUiWidgets.Rect(row, name, 16, -16, 64, 64).SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        return icon;
    }

    /// <summary>The item's description beside the icon, under its name; what does not fit ends in an ellipsis.</summary>
    public static TextLabel Description(RectTransform row, float height)
    {
        var text = NavalUiWidgets.Label(row, "DescriptionText", "", 96, -36, 300, height, 13);
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = NavalUiWidgets.MutedColor;
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }
}
