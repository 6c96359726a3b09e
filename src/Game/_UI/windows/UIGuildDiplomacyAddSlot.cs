/*
 * Create builds the row and leaves the fleet's name, the state of the choices and the add click to
 * its caller.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>A fleet found for a new relation: its name, the enemy and ally choices, and add.</summary>
public sealed class UIGuildDiplomacyAddSlot : Behaviour
{
    /// <summary>
    /// Shared with the relation rows, so both kinds keep one width when it changes.
    /// </summary>
    public const float Width = UIGuildDiplomacyListSlot.Width;

    public TextLabel? guildNameText;
    public Toggle? toggleEnemy;
    public Toggle? toggleAlly;
    public Button? addButton;

    public static UIGuildDiplomacyAddSlot Create(RectTransform parent)
    {
        var row = UIGuildWidgets.Row(parent, "Candidate", Width, 30);
        var slot = row.SceneObject.AddComponent<UIGuildDiplomacyAddSlot>();
        slot.guildNameText = UIGuildWidgets.Cell(row, "Name", 8, 220);
        // The choices span 240 to 350 and 360 to 470. No group links them here, so keeping only
        // one selected is up to the code that uses the slot.
        slot.toggleEnemy = Choice(row, "Enemy", "ui_guild_dip_enemy", 240);
        slot.toggleAlly = Choice(row, "Ally", "ui_guild_dip_ally", 360);
        slot.addButton = UIGuildWidgets.Button(row, "Add", "ui_guild_dip_add_button", Width - 90, -2, 84, 26, size: 13);
        return slot;
    }

    static Toggle Choice(RectTransform row, string name, string key, float x)
    {
        var toggle = NavalUiWidgets.Toggle(row, name, Model.Localization.LocalizationManager.Get(key), x, -2, 110, 26);
        if (toggle.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.FontSize = 13;
            // The caption was already looked up above; this component keeps the key with the
            // label.
            label.SceneObject.AddComponent<Model.Localization.LocalizedText>().key = key;
        }
        return toggle;
    }
}
