using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The naval look of a side panel: every icon and text under it in gold at one size, except the
/// children (and everything under them) whose names mark them as lines, borders or status dots.
/// A pass the HUD runs once when it builds the panel.
/// </summary>
public sealed class SidePanelStyleManager : Behaviour
{
    public float iconSize = 18;
    public float fontSize = 11;
    public Color iconColor = ShortcutStyleManager.NavalGold;
    public Color textColor = ShortcutStyleManager.NavalGold;
    public string[] excludeNames = ["Divider", "Border", "Line", "StatusDot"];

    /// <summary>Styles the panel's own object.</summary>
    public void ApplyStyle() => StyleTransform(Transform);

    /// <summary>Styles the direct children of a node and, below each one not excluded, its own children.</summary>
    public void StyleTransform(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            var node = child.SceneObject;
            if (excludeNames.Any(node.Name.Contains)) continue;
            if (node.GetComponent<Image>() is { } image) image.Color = iconColor;
            if (node.GetComponent<LayoutElement>() is { IgnoreLayout: false } size) (size.PreferredWidth, size.PreferredHeight) = (iconSize, iconSize);
            if (node.GetComponent<TextLabel>() is { } label) (label.FontSize, label.Color) = (fontSize, textColor);
            StyleTransform(child);
        }
    }
}
