/*
 * Create builds the row and fills the slot's fields; the texts and clicks are left to its caller.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One application to the fleet: the captain's name, level, experience and time, with accept and reject.</summary>
public sealed class UIGuildApplicationsSlot : Behaviour
{
    /// <summary>
    /// The cells are placed from the left and the buttons from this width, so a narrower row would
    /// push the buttons into the time cell: that ends at 458 and accept starts at 640 - 178 = 462.
    /// </summary>
    public const float Width = 640;

    public TextLabel? playerNameText;
    public TextLabel? playerLevelText;
    public TextLabel? playerXpText;
    public TextLabel? playerAppTimeText;
    public Button? acceptButton;
    public TextLabel? acceptButtonText;
    public Button? rejectButton;
    public TextLabel? rejectButtonText;

    public static UIGuildApplicationsSlot Create(RectTransform parent)
    {
        var row = UIGuildWidgets.Row(parent, "Application", Width);
        var slot = row.SceneObject.AddComponent<UIGuildApplicationsSlot>();
        slot.playerNameText = UIGuildWidgets.Cell(row, "Name", 8, 160);
        slot.playerLevelText = UIGuildWidgets.Cell(row, "Level", 170, 44);
        slot.playerXpText = UIGuildWidgets.Cell(row, "Experience", 216, 110);
        slot.playerAppTimeText = UIGuildWidgets.Cell(row, "Time", 328, 130, 13);
        slot.acceptButton = UIGuildWidgets.Plain(row, "Accept", Width - 178, -3, 84, 28);
        // No localization key is given for these buttons, so their captions are kept for the
        // caller to write. The search includes inactive objects, so a hidden caption is found too.
        slot.acceptButtonText = slot.acceptButton.GetComponentInChildren<TextLabel>(includeInactive: true);
        slot.rejectButton = UIGuildWidgets.Plain(row, "Reject", Width - 90, -3, 84, 28, primary: false);
        slot.rejectButtonText = slot.rejectButton.GetComponentInChildren<TextLabel>(includeInactive: true);
        return slot;
    }
}
