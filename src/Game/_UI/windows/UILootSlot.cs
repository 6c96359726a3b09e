using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One row of the loot window: the item's picture, name and amount badge, and the button that takes it.</summary>
public sealed class UILootSlot : Behaviour
{
    public Button? button;
    public UIShowToolTip? tooltip;
    public DragDropSlot? dragAndDropable;
    public Image? image;
    public TextLabel? nameText;
    public SceneObject? amountOverlay;
    public TextLabel? amountText;
}
