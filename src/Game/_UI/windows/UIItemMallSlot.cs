using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>A row of the premium item shop's window, which is never shown: it only names its parts.</summary>
public sealed class UIItemMallSlot : Zav.Engine.Core.Behaviour
{
    public UIShowToolTip? tooltip;
    public Image? image;
    public DragDropSlot? dragAndDropable;
    public TextLabel? nameText;
    public TextLabel? priceText;
    public Button? unlockButton;
}
