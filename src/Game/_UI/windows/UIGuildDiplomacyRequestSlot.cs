using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One relation another fleet offers this one: its name and tag, the offer, its time, accept and reject.</summary>
public sealed class UIGuildDiplomacyRequestSlot : Behaviour
{
    public const float Width = UIGuildDiplomacyListSlot.Width;

    public TextLabel? guildNameText;
    public TextLabel? guildTagText;
    public TextLabel? statusText;
    public TextLabel? timeText;
    public Button? acceptButton;
    public Button? rejectButton;

    public static UIGuildDiplomacyRequestSlot Create(RectTransform parent)
    {
        var row = UIGuildWidgets.Row(parent, "Request", Width, 30);
        var slot = row.SceneObject.AddComponent<UIGuildDiplomacyRequestSlot>();
        (slot.guildNameText, slot.guildTagText, slot.statusText, slot.timeText) = Cells(row);
        slot.acceptButton = UIGuildWidgets.Button(row, "Accept", "ui_guild_accept", Width - 178, -2, 84, 26, size: 13);
        slot.rejectButton = UIGuildWidgets.Button(row, "Reject", "ui_guild_reject", Width - 90, -2, 84, 26, primary: false, size: 13);
        return slot;
    }

    /// <summary>The four text cells both relation rows share: name, tag, state and time.</summary>
    public static (TextLabel name, TextLabel tag, TextLabel status, TextLabel time) Cells(RectTransform row) =>
        (UIGuildWidgets.Cell(row, "Name", 8, 150), UIGuildWidgets.Cell(row, "Tag", 160, 50),
         UIGuildWidgets.Cell(row, "Status", 212, 120, 13), UIGuildWidgets.Cell(row, "Time", 334, 120, 12));
}
