/*
 * Draws three lists from the fleet's data and sends the captain's choices back. ShowDiplomacy
 * first passes on a waiting search, then reads the throttle once and hands it to ShowRelations,
 * ShowRequests and ShowCandidates, which each add the permission their buttons need. Relations and
 * requests are not edited locally: each action sends its request, reports it to RiskyActionGate
 * and asks for the diplomacy data again. The candidates come from fleet.searchResults, the list
 * that also serves the fleet browser.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

// The diplomacy page: the fleet's relations, the relations offered to it, and a search for other
// fleets to offer one to. The search text waits for the throttle (the server drops a search
// inside it unanswered), so only the latest text is sent, once the captain may send again.
public sealed partial class UINewGuildPanel
{
    public const int DiplomacySearchMinLength = 2;

    public RectTransform? diplomacyListContent;
    public UIGuildDiplomacyListSlot? diplomacyListSlotPrefab;
    public RectTransform? diplomacyRequestsContent;
    public UIGuildDiplomacyRequestSlot? diplomacyRequestSlotPrefab;
    public RectTransform? diplomacyAddContent;
    public UIGuildDiplomacyAddSlot? diplomacyAddSlotPrefab;
    public InputField? diplomacySearchInput;
    public Button? refreshDiplomacyButton;
    /// <summary>The latest search text of two or more characters not sent yet; null for none.</summary>
    public string? pendingDiplomacySearch;

    void ShowDiplomacy(Player player, PlayerGuild fleet, Guild view)
    {
        if (refreshDiplomacyButton != null)
        {
            refreshDiplomacyButton.Interactable = Ready(player);
            refreshDiplomacyButton.OnClick.Set(fleet.RequestDiplomacyUpdate);
        }
        diplomacySearchInput?.OnValueChanged.SetListener(text => SearchTextChanged(fleet, text));
        // Runs before the throttle is read below, so that a search sent in this call is already
        // counted when the buttons are enabled.
        SendPendingSearch(player, fleet);
        // Every change of a relation is throttled on the server, which drops one sent too early.
        var ready = Ready(player);
        ShowRelations(fleet, view, player.Name, ready);
        ShowRequests(fleet, view, player.Name, ready);
        ShowCandidates(fleet, view, player.Name, ready);
    }

    void SearchTextChanged(PlayerGuild fleet, string text)
    {
        // A text of two or more characters replaces the one waiting: "ab" then "abc" leaves only
        // "abc". Going back to "a" drops the waiting text and empties the results, so no
        // candidates remain for a search that is no longer there.
        if (text.Length >= DiplomacySearchMinLength)
        {
            pendingDiplomacySearch = text;
            return;
        }
        pendingDiplomacySearch = null;
        fleet.searchResults.Clear();
        fleet.RequestClearSearchResults();
    }

    void SendPendingSearch(Player player, PlayerGuild fleet)
    {
        // The text stays pending while the captain is not ready, and a later call tries again. It
        // is cleared after sending, so one text is sent once.
        if (pendingDiplomacySearch == null || !Ready(player)) return;
        fleet.RequestSearchGuilds(pendingDiplomacySearch);
        RiskyActionGate.Current.Sent();
        pendingDiplomacySearch = null;
    }

    void ShowRelations(PlayerGuild fleet, Guild view, string captain, bool ready)
    {
        if (diplomacyListContent == null || diplomacyListSlotPrefab == null) return;
        var relations = fleet.syncDiplomacies;
        var mayRemove = ready && view.HasPermission(captain, GuildPermission.RemoveDiplomacy);
        UIGuildWidgets.Rows(diplomacyListContent, diplomacyListSlotPrefab, relations.Count, (i, row) =>
        {
            var relation = relations[i];
            Cells(row.guildNameText, row.guildTagText, row.statusText, row.timeText, relation.guildName, relation.guildTag,
                relation.type == GuildDiplomacyType.War ? "ui_guild_dip_war" : "ui_guild_dip_alliance", relation.time);
            // The handler keeps the fleet's name, so it still acts on the fleet that was drawn if
            // the list changes before the click.
            var name = relation.guildName ?? "";
            UIGuildWidgets.Act(row.removeButton, mayRemove, () =>
            {
                fleet.RequestRemoveDiplomacy(name);
                RiskyActionGate.Current.Sent();
                fleet.RequestDiplomacyUpdate();
            });
        });
    }

    void ShowRequests(PlayerGuild fleet, Guild view, string captain, bool ready)
    {
        if (diplomacyRequestsContent == null || diplomacyRequestSlotPrefab == null) return;
        var requests = fleet.syncDiplomacyRequests;
        // Accepting and rejecting share one permission here, for war and alliance requests alike.
        var mayRespond = ready && view.HasPermission(captain, GuildPermission.RespondAlliance);
        UIGuildWidgets.Rows(diplomacyRequestsContent, diplomacyRequestSlotPrefab, requests.Count, (i, row) =>
        {
            var request = requests[i];
            Cells(row.guildNameText, row.guildTagText, row.statusText, row.timeText, request.fromGuild, request.fromTag,
                request.type == GuildDiplomacyType.War ? "ui_guild_req_war" : "ui_guild_req_alliance", request.time);
            var from = request.fromGuild ?? "";
            UIGuildWidgets.Act(row.acceptButton, mayRespond, () =>
            {
                fleet.RequestAcceptDiplomacy(from);
                RiskyActionGate.Current.Sent();
                fleet.RequestDiplomacyUpdate();
            });
            UIGuildWidgets.Act(row.rejectButton, mayRespond, () =>
            {
                fleet.RequestDeclineDiplomacy(from);
                RiskyActionGate.Current.Sent();
                fleet.RequestDiplomacyUpdate();
            });
        });
    }

    /// <summary>
    /// Shared by the relation and request rows, whose labels match. An absent name or time shows as
    /// empty, while an absent tag still shows its brackets, as [].
    /// </summary>
    static void Cells(TextLabel? name, TextLabel? tag, TextLabel? status, TextLabel? time, string? fleetName, string? fleetTag, string statusKey, string? since)
    {
        if (name != null) name.Text = fleetName ?? "";
        if (tag != null) tag.Text = "[" + fleetTag + "]";
        if (status != null) status.Text = LocalizationManager.Get(statusKey);
        if (time != null) time.Text = since ?? "";
    }

    // The own fleet is never offered a relation with itself.
    void ShowCandidates(PlayerGuild fleet, Guild view, string captain, bool ready)
    {
        if (diplomacyAddContent == null || diplomacyAddSlotPrefab == null) return;
        // The rows use the positions of this filtered copy, not those of searchResults. If the own
        // fleet is the first of three results, row 0 shows the result at index 1.
        var candidates = fleet.searchResults.Where(r => r.name != view.name).ToList();
        UIGuildWidgets.Rows(diplomacyAddContent, diplomacyAddSlotPrefab, candidates.Count, (i, row) => ShowCandidate(fleet, view, captain, candidates[i].name ?? "", row, ready));
    }

    // Add needs one choice made: enemy declares war at once, ally sends an alliance request.
    void ShowCandidate(PlayerGuild fleet, Guild view, string captain, string name, UIGuildDiplomacyAddSlot row, bool ready)
    {
        if (row.guildNameText != null) row.guildNameText.Text = name;
        if (row.toggleEnemy != null && row.toggleAlly != null)
        {
            var enemy = row.toggleEnemy;
            var ally = row.toggleAlly;
            // Switching one toggle on turns the other off, so at most one choice stands. The
            // change is made without notification, so the other toggle's handler is not run in
            // turn. Both may be off, which means no choice yet.
            enemy.OnValueChanged.SetListener(on => { if (on) ally.SetIsOnWithoutNotify(false); });
            ally.OnValueChanged.SetListener(on => { if (on) enemy.SetIsOnWithoutNotify(false); });
        }
        // Read anew on each drawing; ally would win if both were on. With no choice, needed falls
        // to DeclareWar, but the button stays disabled because chosen is null.
        GuildDiplomacyType? chosen = row.toggleAlly is { IsOn: true } ? GuildDiplomacyType.Alliance : row.toggleEnemy is { IsOn: true } ? GuildDiplomacyType.War : null;
        var needed = chosen == GuildDiplomacyType.Alliance ? GuildPermission.SendAlliance : GuildPermission.DeclareWar;
        UIGuildWidgets.Act(row.addButton, chosen != null && ready && view.HasPermission(captain, needed), () =>
        {
            if (chosen is not { } type) return;
            fleet.RequestSendDiplomacy(name, type);
            RiskyActionGate.Current.Sent();
            fleet.RequestDiplomacyUpdate();
            // An offer ends the search: results, waiting text and input are all reset. The input
            // is emptied without notification, since SearchTextChanged would otherwise send the
            // clear request a second time.
            fleet.searchResults.Clear();
            fleet.RequestClearSearchResults();
            pendingDiplomacySearch = null;
            diplomacySearchInput?.SetTextWithoutNotify("");
        });
    }
}
