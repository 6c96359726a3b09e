using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One slot of the buff row: its picture (or a short caption), the remaining-time bar and the tooltip.</summary>
public sealed class UIBuffSlot : Behaviour
{
    public Image? image;
    public TextLabel? caption;
    public UIShowToolTip? tooltip;
    public Slider? slider;

    /// <summary>The slot's caption stands in for a picture while there is none.</summary>
    public void Show(string name, string picturePath)
    {
        var sprite = UiArt.Find(picturePath);
        if (image != null)
        {
            image.Sprite = sprite;
            image.Color = Engine.Rendering.Color.White;
        }
        if (caption == null) return;
        caption.Text = Short(name);
        caption.Enabled = sprite == null;
    }

    public void SetTime(float max, float value)
    {
        if (slider == null) return;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
    }

    public void SetTooltip(string text)
    {
        if (tooltip != null && tooltip.IsVisible) tooltip.RefreshText(text);
    }

    // "Speed Buff (Sails)" -> "SB": two letters fit the slot.
    static string Short(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => char.IsLetter(w[0])).Take(2).ToArray();
        return string.Concat(words.Select(w => char.ToUpperInvariant(w[0])));
    }
}
