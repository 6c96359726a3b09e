using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// One row of the skills window: the skill's picture on a button that casts it and drags it onto
/// the skill bar, the cooldown shade with its circle and seconds, the description, the level and
/// the learn or upgrade button.
/// </summary>
public sealed class UISkillSlot : Behaviour
{
    public UIShowToolTip? tooltip;
    public DragDropSlot? dragAndDropable;
    public Image? image;
    public Button? button;
    public SceneObject? cooldownOverlay;
    public TextLabel? cooldownText;
    public Image? cooldownCircle;
    public TextLabel? descriptionText;
    public Button? upgradeButton;
    public TextLabel? levelText;
    /// <summary>Set on the castle window's slots: the card the slot selects instead of casting.</summary>
    public CastleSkillUpgradeView? castleUpgrade;
}
