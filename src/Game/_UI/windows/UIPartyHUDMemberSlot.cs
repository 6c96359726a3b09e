using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One compact row of the party HUD: a click on its back targets the member.</summary>
public sealed class UIPartyHUDMemberSlot : Behaviour
{
    public Button? backgroundButton;
    public Image? icon;
    public TextLabel? nameText;
    public TextLabel? masterIndicatorText;
    public Slider? healthSlider;
    public Image? healthDistanceImage;
    public Slider? manaSlider;
    public Image? manaDistanceImage;

    /// <summary>The icon and every image of both bars take the opacity, keeping their colours.</summary>
    public void Fade(float alpha)
    {
        SetAlpha(icon, alpha);
        foreach (var slider in new[] { healthSlider, manaSlider })
            if (slider != null)
                foreach (var image in slider.GetComponentsInChildren<Image>(includeInactive: true)) SetAlpha(image, alpha);
    }

    static void SetAlpha(Image? image, float alpha)
    {
        if (image == null) return;
        var color = image.Color;
        image.Color = new Color(color.R, color.G, color.B, alpha);
    }
}
