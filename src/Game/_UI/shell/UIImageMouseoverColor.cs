using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>An image that takes the highlight colour while the pointer is over it.</summary>
public sealed class UIImageMouseoverColor : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? image;
    public Color highlightColor = Color.White;
    public Color defaultColor;

    public void OnPointerEnter(PointerEventData e)
    {
        if (image == null) return;
        defaultColor = image.Color;
        image.Color = highlightColor;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (image != null) image.Color = defaultColor;
    }
}
