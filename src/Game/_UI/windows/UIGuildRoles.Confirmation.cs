/*
 * Runs leadership transfer and disbanding in two steps. RequestTransfer and RequestDisband check
 * the captain's rights and pass the details to Confirm, which stores the action, fleet and target
 * and brings the panel to the front. ConfirmLeadershipAction later checks again and sends the
 * command from those stored values, not from the current selection.
 */
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The leader's two irreversible acts wait for a confirmation that names the fleet it was opened
// for; the commands carry that name, so the server refuses them once the captain is in another fleet.
public sealed partial class UIGuildRoles
{
    public const string TransferTitle = "LİDERLİĞİ DEVRET";
    public const string DisbandTitle = "FİLOYU SİL";
    public const string TransferAcceptText = "Liderliği devret";
    public const string DisbandAcceptText = "Filoyu sil";
    public const string ApplyingText = "İşlem uygulanıyor…";
    public const string TransferMessageKey = "ui_guild_transfer_message";
    public const string DisbandMessageKey = "ui_guild_disband_message";

    public void RequestTransfer()
    {
        if (LocalFleet() is not { } local) return;
        var view = local.view;
        // The target must be a member who does not lead already, so the leader can't choose
        // himself.
        if (!view.IsLeader(local.player.Name) || view.IsLeader(targetName) || !view.IsMember(targetName)) return;
        Confirm(TransferAction, view.name ?? "", targetName, TransferTitle, LocalizationManager.Get(TransferMessageKey, targetName), TransferAcceptText);
    }

    public void RequestDisband()
    {
        if (LocalFleet() is not { } local || !local.view.IsLeader(local.player.Name)) return;
        var name = local.view.name ?? "";
        Confirm(DisbandAction, name, "", DisbandTitle, LocalizationManager.Get(DisbandMessageKey, name), DisbandAcceptText);
    }

    void Confirm(int action, string guildName, string target, string title, string message, string accept)
    {
        confirmationAction = action;
        confirmationGuild = guildName;
        confirmationTarget = target;
        if (confirmationTitle != null) confirmationTitle.Text = Shown(title);
        // Shown unchanged because the callers have already localized it with the name filled in;
        // title and button text still go through Shown.
        if (confirmationMessage != null) confirmationMessage.Text = message;
        UIGuildWidgets.SetLabel(confirmationAccept, Shown(accept));
        Front(confirmationPanel);
    }

    public void ConfirmLeadershipAction()
    {
        if (waiting || boundGuild == null || LocalFleet() is not { } local) return;
        // The fleet or its leader may have changed while the panel was open: opened for fleet A, a
        // confirmation does nothing once the captain leads fleet B.
        if (local.view.name != confirmationGuild || !local.view.IsLeader(local.player.Name)) return;
        // Set before sending, so a second click returns at the first check.
        waiting = true;
        if (confirmationMessage != null) confirmationMessage.Text = Shown(ApplyingText);
        if (confirmationAction == DisbandAction) boundGuild.RequestDisbandGuild(confirmationGuild);
        else if (confirmationAction == TransferAction) boundGuild.RequestTransferGuildLeadership(confirmationTarget, confirmationGuild);
    }
}
