/*
 * Shows the captain's party on the board, as roster rows when a row template is set and otherwise
 * as one block of text, and runs the button for leaving or dismissing it. RefreshParty reads the
 * local player afresh on each call and passes him to the drawing methods, which all take the
 * roster from Members, where the first name is the master. SetupPartyLeaveButton has to run before
 * RefreshPartyAction has any effect, since it creates the second button and records the size and
 * position the split is computed from. A click only sends a request; the page changes when a later
 * refresh reads a changed party.
 */
using System.Numerics;
using System.Text;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

// The party page: roster rows, the count and the captain's id, the party-window button shared with a leave or dismiss button.
public sealed partial class UIServerBoard
{
    public const string LeaveButtonName = "PartyLeave";
    public const string YourIdKey = "ui_board_your_id";
    public const string PartyTabKey = "ui_board_tab_party";
    public const string PartyEmptyKey = "ui_board_party_empty";
    public const string WaitPlayerKey = "ui_board_wait_player";
    public const string DismissKey = "ui_board_party_dismiss";
    public const string LeaveKey = "ui_board_party_leave";
    public const float ActionGap = 6;

    /// <summary>
    /// Gives an empty array for no player, no party or a missing list, so callers test only the
    /// length; a length above zero also proves that the player and his party exist. Null names
    /// become empty strings.
    /// </summary>
    static string[] Members(Player? player) =>
        player?.party is { InParty: true } party ? party.party.members?.Select(m => m ?? "").ToArray() ?? [] : [];

    /// <summary>
    /// The master is whoever stands first in the list, compared by name, so the order of the
    /// members must be kept.
    /// </summary>
    static bool IsMaster(Player player, string[] members) => members.Length > 0 && members[0] == player.Name;

    public void RefreshParty()
    {
        var player = Player.localPlayer;
        RefreshPartyAction(player);
        // The row template decides the form: with one the text label is left untouched, without
        // one the whole page is a single string.
        if (partyRowTemplate != null) RefreshPartyRoster(player);
        else if (partyMembersText != null) partyMembersText.Text = PartyText(player);
    }

    static string PartyText(Player? player)
    {
        if (player == null) return LocalizationManager.Get(WaitPlayerKey);
        var text = new StringBuilder(LocalizationManager.Get(YourIdKey, player.playerId)).Append('\n');
        if (player.party is not { InParty: true }) return text.Append(LocalizationManager.Get(PartyEmptyKey)).ToString();
        var members = Members(player);
        text.Append(LocalizationManager.Get(PartyTabKey)).Append("  ").Append(members.Length).Append('/').Append(Party.Capacity).Append('\n');
        // Names are escaped because they go into a label's text along with markup. A party of Anna
        // and Ben gives "★ Anna" and "• Ben", each on its own line.
        for (var i = 0; i < members.Length; i++)
            text.Append(i == 0 ? "★ " : "• ").Append(UINavalBoardPresentation.Escape(members[i])).Append('\n');
        return text.ToString();
    }

    /// <summary>Once: a leave button cloned beside the party-window button, hidden until the captain is in a party.</summary>
    public void SetupPartyLeaveButton()
    {
        // Returns without recording anything when the button is not there yet, so a later call can
        // still succeed.
        if (partyLeaveButton != null || partyDetailsButton?.Transform is not RectTransform rect) return;
        partyDetailsRect = rect;
        // Taken before any split, as RefreshPartyAction halves this width and returns to it.
        partyDetailsOriginalSize = rect.SizeDelta;
        partyDetailsOriginalPosition = rect.AnchoredPosition;
        var copy = EngineObject.Instantiate(partyDetailsButton.SceneObject, rect.Parent);
        copy.Name = LeaveButtonName;
        partyLeaveButton = copy.GetComponent<Button>()!;
        // Cleared first, so that a handler brought along by the copy cannot run together with the
        // leave handler.
        partyLeaveButton.OnClick.RemoveAllListeners();
        partyLeaveButton.OnClick.AddListener(LeaveOrDismissParty);
        // RefreshPartyAction switches the label between leave and dismiss, and a live
        // LocalizedText could overwrite it with the copied key.
        foreach (var localized in copy.GetComponentsInChildren<LocalizedText>(includeInactive: true)) localized.Enabled = false;
        // Both labels must shrink to fit, because in a party each button has less than half the
        // original width.
        FitLabel(partyDetailsButton);
        FitLabel(partyLeaveButton);
        copy.SetActive(false);
    }

    static void FitLabel(Button button)
    {
        if (button.GetComponentInChildren<TextLabel>(includeInactive: true) is not { } label) return;
        label.AutoSize = true;
        label.MinFontSize = 9;
        label.MaxFontSize = 14;
    }

    /// <summary>In a party the two buttons share the party-window button's width with a gap; outside it that button has it alone.</summary>
    public void RefreshPartyAction(Player? player)
    {
        if (partyLeaveButton == null || partyDetailsRect == null) return;
        var members = Members(player);
        var inParty = members.Length > 0;
        partyLeaveButton.SceneObject.SetActive(inParty);
        if (!inParty)
        {
            partyDetailsRect.SizeDelta = partyDetailsOriginalSize;
            return;
        }
        // Computed from the recorded width and not the current one, so repeated refreshes do not
        // keep shrinking the buttons. A width of 206 gives (206 - 6) / 2 = 100 each, with the
        // leave button moved 106 to the right.
        var width = (partyDetailsOriginalSize.X - ActionGap) / 2;
        var size = new Vector2(width, partyDetailsOriginalSize.Y);
        partyDetailsRect.SizeDelta = size;
        var leave = (RectTransform)partyLeaveButton.Transform;
        leave.SizeDelta = size;
        leave.AnchoredPosition = partyDetailsOriginalPosition + new Vector2(width + ActionGap, 0);
        UIGuildWidgets.SetLabel(partyLeaveButton, LocalizationManager.Get(IsMaster(player!, members) ? DismissKey : LeaveKey));
    }

    public void LeaveOrDismissParty()
    {
        // Reads the party again at the click, so the request follows the present roster and not
        // the label drawn at the last refresh.
        if (Player.localPlayer is not { } player || Members(player) is not { Length: > 0 } members) return;
        if (IsMaster(player, members)) player.party!.RequestDismiss();
        else player.party!.RequestLeave();
        // Nothing is redrawn here; resetting the refresh time leaves that to the board's own
        // refresh.
        nextRefresh = 0;
    }

    public void RefreshPartyRoster(Player? player)
    {
        var members = Members(player);
        var count = members.Length;
        if (partyCountText != null) partyCountText.Text = count + " / " + Party.Capacity;
        if (partyIdText != null) partyIdText.Text = player == null ? "" : LocalizationManager.Get(YourIdKey, player.playerId);
        emptyPartyState?.SetActive(count == 0);
        if (emptyPartyLabel != null) emptyPartyLabel.Text = LocalizationManager.Get(PartyEmptyKey);
        // Rows are only ever added and then reused. When a party shrinks from four to two, the
        // last two rows are hidden below and wait for the next members.
        if (partyMemberContent != null && partyRowTemplate != null)
            while (partyRows.Count < count) partyRows.Add(NewRosterRow());
        for (var i = 0; i < partyRows.Count; i++)
        {
            partyRows[i].SceneObject.SetActive(i < count);
            if (i >= count) continue;
            // A member who is not among the online players gives null, so SetMember must cope with
            // a name alone; such a row is never marked as the local one.
            var member = members[i] == player!.Name ? player : Player.onlinePlayers.GetValueOrDefault(members[i]);
            partyRows[i].SetMember(members[i], member, leader: i == 0, local: member == player);
            partyRows[i].SetKickTarget(player, members[i]);
        }
        if (partyDetailsButton != null) partyDetailsButton.Interactable = count > 0;
        // Also open to a captain without a party, whose count is 0; it closes only with no player
        // or a full party.
        if (inviteButton != null) inviteButton.Interactable = player != null && count < Party.Capacity;
    }

    UIPartyRosterRow NewRosterRow()
    {
        var row = EngineObject.Instantiate(partyRowTemplate!, partyMemberContent);
        row.SetupKickButton(partyDetailsButton);
        // A copy takes over the template's active state, so a hidden template would otherwise give
        // a hidden row.
        row.SceneObject.SetActive(true);
        return row;
    }
}
