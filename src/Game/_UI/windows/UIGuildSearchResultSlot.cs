/*
 * Lays out one row of the fleet browser and exposes its labels and button as fields; Create builds
 * the row but fills in no fleet data and attaches no click handler, which is left to the caller.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One fleet found by the fleet browser: tag, name, leader, members, application state and the apply button.</summary>
public sealed class UIGuildSearchResultSlot : Behaviour
{
    public const float Width = 596;

    public TextLabel? abbreviationText;
    public TextLabel? nameText;
    public Button? applyButton;
    public TextLabel? applyButtonText;
    public TextLabel? leaderText;
    public TextLabel? membersText;
    public TextLabel? statusText;

    /// <summary>
    /// Columns are fixed offsets that must fit in Width: the status cell ends at 368 + 128 = 496,
    /// and the button runs from 500 to 590, 6 short of the edge.
    /// </summary>
    public static UIGuildSearchResultSlot Create(RectTransform parent)
    {
        var row = UIGuildWidgets.Row(parent, "Fleet", Width);
        var slot = row.SceneObject.AddComponent<UIGuildSearchResultSlot>();
        slot.abbreviationText = UIGuildWidgets.Cell(row, "Tag", 8, 56);
        slot.nameText = UIGuildWidgets.Cell(row, "Name", 66, 130);
        slot.leaderText = UIGuildWidgets.Cell(row, "Leader", 198, 110);
        slot.membersText = UIGuildWidgets.Cell(row, "Members", 310, 56);
        slot.statusText = UIGuildWidgets.Cell(row, "Status", 368, 128, 13);
        slot.applyButton = UIGuildWidgets.Plain(row, "Apply", Width - 96, -3, 90, 28);
        slot.applyButtonText = slot.applyButton.GetComponentInChildren<TextLabel>(includeInactive: true);
        return slot;
    }
}
