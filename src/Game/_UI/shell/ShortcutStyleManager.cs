using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The naval look of the shortcut bar's buttons: their height, icon and label sizes and colours,
/// a dark sliced background with a thin gold outline, and no dividers. A pass the HUD runs once when
/// it builds the bar; the buttons keep the look it gave them.
/// </summary>
public sealed class ShortcutStyleManager : Behaviour
{
    public const float BarSpacingWithoutDividers = 5;
    public static readonly Color NavalGold = new(0.722f, 0.525f, 0.043f, 1);

    public float iconSize = 45;
    public float fontSize = 8;
    public Color iconColor = NavalGold;
    public Color textColor = NavalGold;
    public float buttonHeight = 80;
    public Padding? internalPadding;
    public float itemSpacing = 2;
    public Color buttonBackgroundColor = new(0.1f, 0.1f, 0.1f, 0.8f);
    public Color buttonBorderColor = NavalGold;
    public float buttonBorderWidth = 1;
    public bool hideDividers = true;

    static bool IsDivider(string name) => name.Contains("Divider") || name.Contains("Sep");

    /// <summary>Styles every direct child of the bar in order, then the bar's own spacing.</summary>
    public void ApplyStyle()
    {
        internalPadding ??= new Padding(2, 2, 5, 5);
        foreach (var child in Transform.Children.ToList())
        {
            if (IsDivider(child.SceneObject.Name)) child.SceneObject.SetActive(!hideDividers);
            else StyleButton((RectTransform)child);
        }
        if (hideDividers && GetComponent<HorizontalLayoutGroup>() is { } row) row.Spacing = BarSpacingWithoutDividers;
    }

    void StyleButton(RectTransform button)
    {
        var node = button.SceneObject;
        var size = node.GetComponent<LayoutElement>() ?? node.AddComponent<LayoutElement>();
        (size.PreferredHeight, size.MinHeight, size.FlexibleHeight) = (buttonHeight, buttonHeight, 0);
        if (node.GetComponent<VerticalLayoutGroup>() is { } column) (column.Padding, column.Spacing) = (internalPadding!.Value, itemSpacing);
        StyleIcon(button.Find("Image")?.SceneObject);
        if (node.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) (label.FontSize, label.Color) = (fontSize, textColor);
        if (node.GetComponent<Image>() is { } background)
        {
            (background.Color, background.Type) = (buttonBackgroundColor, ImageType.Sliced);
            if (node.GetComponent<Button>() is { } pressable) pressable.Colors = Tints(pressable.Colors);
        }
        var outline = node.GetComponent<Outline>() ?? node.AddComponent<Outline>();
        (outline.EffectColor, outline.EffectDistance, outline.Enabled) = (buttonBorderColor, new Vector2(buttonBorderWidth), true);
    }

    void StyleIcon(SceneObject? icon)
    {
        if (icon == null) return;
        if (icon.GetComponent<LayoutElement>() is { } size)
            (size.PreferredWidth, size.MinWidth, size.PreferredHeight, size.MinHeight) = (iconSize, iconSize, iconSize, iconSize);
        if (icon.GetComponent<Image>() is { } image) image.Color = iconColor;
    }

    // Lighter under the pointer and darker pressed, both from the background; the rest as it was.
    ColorBlock Tints(ColorBlock colors)
    {
        var b = buttonBackgroundColor;
        return colors with
        {
            Normal = Color.White,
            Highlighted = new Color(b.R * 1.2f, b.G * 1.2f, b.B * 1.2f, b.A),
            Pressed = new Color(b.R * 0.8f, b.G * 0.8f, b.B * 0.8f, b.A),
        };
    }
}
