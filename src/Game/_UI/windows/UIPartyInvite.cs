/*
 * Shows the standing party invitation and sends one answer to it. Update follows the local
 * player's inviteFrom: it hides the panel and clears the lock when that is empty, and otherwise
 * refreshes the name, texts and buttons. Respond sets waiting and sentAt before it sends, and
 * Update later lifts the lock when the inviter changes or the time runs out.
 */
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// Another captain's invitation into his party. After an answer its buttons stay locked until the
/// server clears or changes the invitation, or for at most <see cref="AnswerLockSeconds"/> while
/// it still stands, so one answer is not sent twice.
/// </summary>
public sealed class UIPartyInvite : Behaviour
{
    public const float AnswerLockSeconds = 4;
    public const string TitleKey = "ui_text_0d3c21f5675a";
    public const string DescriptionKey = "ui_text_86b3174ba1e7";
    public const string SubtitleKey = "ui_text_6e2049b15471";
    public const string AcceptKey = "ui_text_c42cf4e60a1b";
    public const string DeclineKey = "ui_text_982e6149b8df";

    public SceneObject? panel;
    public TextLabel? nameText;
    public Button? acceptButton;
    public Button? declineButton;
    public Button? closeButton;
    public TextLabel? titleText;
    public TextLabel? descriptionText;
    public TextLabel? subtitleText;
    public bool waiting;
    public double sentAt;
    /// <summary>
    /// The inviter seen in the last Update, null when there was none. A new invitation from the
    /// same name without a gap does not count as a change.
    /// </summary>
    public string? previousInvitation;

    protected override void Update()
    {
        if (panel == null) return;
        if (Player.localPlayer?.party is not { inviteFrom.Length: > 0 } party)
        {
            panel.SetActive(false);
            waiting = false;
            previousInvitation = null;
            return;
        }
        // Must run before previousInvitation is overwritten, or a change would never be seen. An
        // answer sent at second 10 stays locked through 14 and is released after it. Unscaled time
        // keeps the wait independent of the game's time scale.
        if (party.inviteFrom != previousInvitation || GameTime.UnscaledTime - sentAt > AnswerLockSeconds) waiting = false;
        previousInvitation = party.inviteFrom;
        panel.SetActive(true);
        if (nameText != null)
        {
            // The name comes from another player, so markup in it is shown as plain characters.
            nameText.RichText = false;
            nameText.Text = party.inviteFrom;
        }
        ShowTexts();
        UIGuildWidgets.Act(acceptButton, !waiting, () => Respond(true));
        UIGuildWidgets.Act(declineButton, !waiting, () => Respond(false));
        // Closing the window counts as declining.
        UIGuildWidgets.Act(closeButton, !waiting, () => Respond(false));
    }

    void ShowTexts()
    {
        if (titleText != null) titleText.Text = LocalizationManager.Get(TitleKey);
        if (descriptionText != null) descriptionText.Text = LocalizationManager.Get(DescriptionKey);
        if (subtitleText != null) subtitleText.Text = LocalizationManager.Get(SubtitleKey);
        UIGuildWidgets.SetLabel(acceptButton, LocalizationManager.Get(AcceptKey));
        UIGuildWidgets.SetLabel(declineButton, LocalizationManager.Get(DeclineKey));
    }

    /// <summary>Answers the standing invitation once; further answers wait for the lock to lift.</summary>
    public void Respond(bool accept)
    {
        // Tested again here because the buttons are not locked until the next Update; a second
        // click before then ends on this line.
        if (Player.localPlayer?.party is not { inviteFrom.Length: > 0 } party || waiting) return;
        waiting = true;
        sentAt = GameTime.UnscaledTime;
        if (accept) party.RequestAcceptInvite();
        else party.RequestDeclineInvite();
    }
}
