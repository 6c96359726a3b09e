/*
 * Fills one row per entry of fleet.syncApplications and wires its two answer buttons.
 * ShowApplications works out the throttle and the captain's permissions once and passes them to
 * ShowApplication as two flags. An answer sends the request, reports it to RiskyActionGate and
 * removes the applicant from the local list, so the next drawing leaves the row out.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

// The applications page: the applicants the server sent last, accepted or rejected one by one.
public sealed partial class UINewGuildPanel
{
    public RectTransform? applicationsContent;
    public UIGuildApplicationsSlot? applicationSlotPrefab;
    public Button? refreshApplicationsButton;

    void ShowApplications(Player player, PlayerGuild fleet, Guild view)
    {
        if (refreshApplicationsButton != null)
        {
            refreshApplicationsButton.Interactable = Ready(player);
            refreshApplicationsButton.OnClick.Set(() => RequestApplications(fleet, view, player.Name));
        }
        if (applicationsContent == null || applicationSlotPrefab == null) return;
        var applications = fleet.syncApplications;
        // The server drops an answer inside the throttle, so the buttons wait for it too.
        var ready = Ready(player);
        // Accepting and rejecting are separate permissions, so a captain may have one button
        // enabled and the other not.
        var mayAccept = ready && view.HasPermission(player.Name, GuildPermission.AcceptApplication);
        var mayReject = ready && view.HasPermission(player.Name, GuildPermission.RejectApplication);
        UIGuildWidgets.Rows(applicationsContent, applicationSlotPrefab, applications.Count, (i, row) => ShowApplication(fleet, applications[i], row, mayAccept, mayReject));
    }

    static void ShowApplication(PlayerGuild fleet, GuildApplicationSyncData application, UIGuildApplicationsSlot row, bool mayAccept, bool mayReject)
    {
        // The handlers keep the name and not the row's index, because earlier answers shorten the
        // list and shift the indices behind them.
        var name = application.playerName ?? "";
        if (row.playerNameText != null) row.playerNameText.Text = name;
        if (row.playerLevelText != null) row.playerLevelText.Text = application.playerLevel.ToString(CultureInfo.InvariantCulture);
        if (row.playerXpText != null) row.playerXpText.Text = application.playerXp.ToString(CultureInfo.InvariantCulture);
        if (row.playerAppTimeText != null) row.playerAppTimeText.Text = application.applicationTime ?? "";
        if (row.acceptButtonText != null) row.acceptButtonText.Text = LocalizationManager.Get("ui_guild_accept");
        if (row.rejectButtonText != null) row.rejectButtonText.Text = LocalizationManager.Get("ui_guild_reject");
        if (row.acceptButton != null)
        {
            row.acceptButton.Interactable = mayAccept;
            row.acceptButton.OnClick.Set(() =>
            {
                fleet.RequestAcceptApplication(name);
                RiskyActionGate.Current.Sent();
                // Taken out locally without waiting for a reply, so the same applicant is not
                // offered for a second answer; RemoveAll also covers repeated entries of that
                // name.
                fleet.syncApplications.RemoveAll(a => a.playerName == name);
            });
        }
        if (row.rejectButton == null) return;
        row.rejectButton.Interactable = mayReject;
        row.rejectButton.OnClick.Set(() =>
        {
            fleet.RequestDeclineApplication(name);
            RiskyActionGate.Current.Sent();
            // The same local removal as for accepting, after the request has been sent.
            fleet.syncApplications.RemoveAll(a => a.playerName == name);
        });
    }
}
