/*
 * Polls the local player's fleet component each frame: a missing player, a missing component or an
 * empty inviteFrom hides the panel, so answering needs no closing code here.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>The fleet invitation popup: shown exactly while another captain's invitation is pending, with accept and decline.</summary>
public sealed class UIGuildInvite : Behaviour
{
    public SceneObject? panel;
    public TextLabel? nameText;
    public Button? acceptButton;
    public Button? declineButton;

    protected override void Update()
    {
        if (panel == null) return;
        if (Player.localPlayer is not { guild: { } fleet } || string.IsNullOrEmpty(fleet.inviteFrom))
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        if (nameText != null) nameText.Text = fleet.inviteFrom;
        // Set again each frame, so both buttons follow the current player's fleet component.
        acceptButton?.OnClick.Set(fleet.RequestInviteAccept);
        declineButton?.OnClick.Set(fleet.RequestInviteDecline);
    }
}
