using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The party window (hotkey P): the members in party order with level, fleet, health and mana,
/// the master's "Dismiss" on his own row and "Kick" on the others, a member's "Leave" on his own,
/// and the two share switches only the master may change.
/// </summary>
public sealed class UIParty : Behaviour
{
    public const string DismissText = "Dismiss";
    public const string LeaveText = "Leave";
    public const string KickText = "Kick";

    public KeyCode hotKey = KeyCode.P;
    public SceneObject? panel;
    public TextLabel? currentCapacityText;
    public TextLabel? maximumCapacityText;
    public UIPartyMemberSlot? slotPrefab;
    public RectTransform? memberContent;
    public Toggle? experienceShareToggle;
    public Toggle? goldShareToggle;

    protected override void Update()
    {
        if (panel == null) return;
        if (Player.localPlayer is not { } player)
        {
            panel.SetActive(false);
            return;
        }
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf || player.party is not { } party) return;
        var members = party.party.members ?? [];
        if (currentCapacityText != null) currentCapacityText.Text = members.Length.ToString(CultureInfo.InvariantCulture);
        if (maximumCapacityText != null) maximumCapacityText.Text = Party.Capacity.ToString(CultureInfo.InvariantCulture);
        if (memberContent != null && slotPrefab != null)
            UIGuildWidgets.Rows(memberContent, slotPrefab, members.Length, (i, row) => ShowRow(row, i, members, player, party));
        var master = party.InParty && members.Length > 0 && members[0] == player.Name;
        ShowShare(experienceShareToggle, master, party.party.shareExperience, party.RequestSetExperienceShare);
        ShowShare(goldShareToggle, master, party.party.shareGold, party.RequestSetGoldShare);
    }

    static void ShowRow(UIPartyMemberSlot row, int index, string?[] members, Player player, PlayerParty party)
    {
        var name = members[index] ?? "";
        row.ShowMember(name, Player.onlinePlayers.GetValueOrDefault(name));
        row.masterIndicatorText?.SceneObject.SetActive(index == 0);
        if (row.actionButton == null) return;
        var (text, action) = RowAction(index, name, members, player, party);
        row.actionButton.SceneObject.SetActive(action != null);
        if (action == null) return;
        UIGuildWidgets.SetLabel(row.actionButton, LocalizationManager.TranslateVisibleText(text));
        row.actionButton.OnClick.Set(action);
    }

    /// <summary>What the captain may do on a row: dismiss or leave on his own, kick another as the master.</summary>
    static (string text, Action? action) RowAction(int index, string name, string?[] members, Player player, PlayerParty party)
    {
        if (name == player.Name) return index == 0 ? (DismissText, party.RequestDismiss) : (LeaveText, party.RequestLeave);
        if (members[0] == player.Name) return (KickText, () => party.RequestKick(name));
        return ("", null);
    }

    /// <summary>Shows the party's value without sending it: only the captain's own click sends.</summary>
    static void ShowShare(Toggle? toggle, bool editable, bool value, Action<bool> send)
    {
        if (toggle == null) return;
        toggle.Interactable = editable;
        toggle.OnValueChanged.SetListener(_ => { });
        toggle.IsOn = value;
        toggle.OnValueChanged.SetListener(send);
    }
}
