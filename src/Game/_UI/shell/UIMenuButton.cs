/*
 * SetSelected does all the painting: Awake calls it for the starting look, and a click on an
 * automatic tab calls it on the sibling tabs, then on itself. Other tabs ignore clicks here and
 * change only when a caller uses SetSelected.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The look of a tab button, selected or not; an automatic tab selects itself and clears its siblings when clicked.</summary>
public sealed class UIMenuButton : Behaviour, IPointerClickHandler
{
    public static readonly Color UnderlineSelected = new(1, 215 / 255f, 122 / 255f, 1);
    public static readonly Color LabelSelected = new(255 / 255f, 215 / 255f, 122 / 255f, 1);
    public static readonly Color LabelUnselected = new(238 / 255f, 234 / 255f, 223 / 255f, 1);

    public Color selectedColor = new(1, 0.8f, 0.2f, 1);
    public Color unselectedColor = new(0.6f, 0.6f, 0.6f, 1);
    public bool isAutoTab;
    public bool isDefaultTab;
    public Image? activeUnderline;
    public TextLabel? tabLabel;
    public Button? button;
    public bool isSelected;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        // Without isAutoTab the tab starts unselected, even when isDefaultTab is set.
        SetSelected(isAutoTab && isDefaultTab);
    }

    public void SetSelected(bool selected)
    {
        isSelected = selected;
        // Looked up here too, since a caller may select the tab before Awake has run.
        button ??= GetComponent<Button>();
        if (activeUnderline != null)
        {
            // Unselected makes the underline transparent, not inactive; the label is recoloured
            // only when an underline is assigned.
            activeUnderline.Color = selected ? UnderlineSelected : new Color(0, 0, 0, 0);
            if (tabLabel != null) tabLabel.Color = selected ? LabelSelected : LabelUnselected;
        }
        if (button == null) return;
        var tint = selected ? selectedColor : unselectedColor;
        var colors = button.Colors;
        // One tint for all states, keeping the button's own multiplier and fade time.
        button.Colors = ColorBlock.AllStates(tint, colors.ColorMultiplier, colors.FadeDuration);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isAutoTab || button == null || !button.IsInteractable()) return;
        OnClickAutoTab();
    }

    void OnClickAutoTab()
    {
        // The group is the parent's direct children; without a parent the tab only selects itself.
        if (Transform.Parent is { } parent)
            for (var i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).SceneObject.GetComponent<UIMenuButton>() is { } other && other != this) other.SetSelected(false);
        SetSelected(true);
    }
}
