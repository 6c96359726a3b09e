using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// Colours a shortcut button by its state: the accent with a full underline while its window is
/// open, a step toward the accent with a white label while hovered, and faded while it cannot be
/// used. With <see cref="preserveSpriteColors"/> the icon keeps its own colours and only fades.
/// </summary>
public sealed class ShortcutIconFeedback : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const float UnusableAlpha = 0.35f;
    public const float HoverMix = 0.45f;
    public static readonly Color LabelColor = new(238 / 255f, 237 / 255f, 231 / 255f, 1);

    public Button? button;
    public Image? icon;
    public Image? underline;
    public TextLabel? label;
    public List<SceneObject> targetPanels = new();
    public Color normalColor = new(199 / 255f, 178 / 255f, 127 / 255f, 1);
    public Color labelColor = LabelColor;
    public Color accentColor = new(1, 215 / 255f, 122 / 255f, 1);
    public bool preserveSpriteColors;
    public bool hovered;

    protected override void OnEnable()
    {
        hovered = false;
        Apply();
    }

    protected override void OnDisable() => hovered = false;

    public void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        Apply();
    }

    public void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Recolours icon, label and underline by whether the window is open, the button usable and hovered.</summary>
    public void Apply()
    {
        if (button == null || icon == null) return;
        var open = false;
        foreach (var panel in targetPanels) open |= panel != null && !panel.IsDestroyed && panel.ActiveInHierarchy;
        var usable = button.Interactable;
        var selected = usable && open;
        var baseColor = selected ? accentColor : usable && hovered ? Color.Lerp(normalColor, accentColor, HoverMix) : normalColor;
        icon.Color = preserveSpriteColors
            ? new Color(1, 1, 1, usable ? 1 : UnusableAlpha)
            : baseColor with { A = usable ? baseColor.A : UnusableAlpha };
        if (label != null)
        {
            var text = selected ? accentColor : usable && hovered ? Color.White : labelColor;
            label.Color = usable ? text : text with { A = UnusableAlpha };
        }
        if (underline != null) underline.Color = accentColor with { A = selected ? 1 : 0 };
    }
}
