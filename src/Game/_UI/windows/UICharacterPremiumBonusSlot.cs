using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One row of the premium page: the bonus's picture, name, description, status and time left.</summary>
public sealed class UICharacterPremiumBonusSlot : Behaviour
{
    public Image? image;
    public TextLabel? nameText;
    public TextLabel? descriptionText;
    public TextLabel? timeText;
    public TextLabel? statusText;
}
