using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>One relation of the fleet: the other fleet's name and tag, war or alliance, since when, and remove.</summary>
public sealed class UIGuildDiplomacyListSlot : Behaviour
{
    public const float Width = 640;

    public TextLabel? guildNameText;
    public TextLabel? guildTagText;
    public TextLabel? statusText;
    public TextLabel? timeText;
    public Button? removeButton;

    public static UIGuildDiplomacyListSlot Create(RectTransform parent)
    {
        var row = UIGuildWidgets.Row(parent, "Relation", Width, 30);
        var slot = row.SceneObject.AddComponent<UIGuildDiplomacyListSlot>();
        (slot.guildNameText, slot.guildTagText, slot.statusText, slot.timeText) = UIGuildDiplomacyRequestSlot.Cells(row);
        slot.removeButton = UIGuildWidgets.Button(row, "Remove", "ui_guild_dip_remove", Width - 90, -2, 84, 26, primary: false, size: 13);
        return slot;
    }
}
