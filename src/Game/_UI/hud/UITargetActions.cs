using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The strip of actions under the target frame, shown while the local captain's target is another
/// captain. Its "Invite" button offers that captain a place in the own fleet when the fleet rules
/// allow the invitation and the server's throttle has passed (it drops an early one and makes the
/// captain wait again); its "Trade" button, shown while a trade with that captain may start, asks
/// him to trade.
/// </summary>
public sealed class UITargetActions : Behaviour
{
    public const string InviteKey = "ui_target_invite";
    public const string TradeKey = "ui_target_trade";

    public SceneObject? panel;
    public Button? inviteButton;
    public Button? tradeButton;

    protected override void Update()
    {
        if (panel == null) return;
        if (Player.localPlayer is not { } player || player.target is not Player other || other == player || other.IsDestroyed)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        if (inviteButton != null && player.guild is { } fleet)
            UIGuildWidgets.Act(inviteButton, fleet.guild.CanInvite(player.Name, other.Name) && RiskyActionGate.Current.Ready(player), () =>
            {
                fleet.RequestInviteTarget();
                RiskyActionGate.Current.Sent(fleet.inviteWaitSeconds);
            });
        if (tradeButton != null && player.GetComponent<Economy.PlayerTrading>() is { } trading)
        {
            var allowed = trading.CanStartTradeWith(other);
            tradeButton.SceneObject.SetActive(allowed);
            if (allowed) tradeButton.OnClick.Set(trading.RequestSendRequest);
        }
    }

    /// <summary>The strip hanging below the target frame, its buttons in one row.</summary>
    public static UITargetActions Create(RectTransform canvas, UITarget target)
    {
        var frame = (RectTransform)target.panel!.Transform;
        var strip = NavalUiWidgets.Rect(canvas, "TargetActions", 0, 0, 0, 0);
        var anchor = new Vector2(0.5f, 1);
        strip.Set(anchor, anchor, anchor, frame.AnchoredPosition - new Vector2(0, frame.SizeDelta.Y + 4), new Vector2(frame.SizeDelta.X, 32));
        var row = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var actions = canvas.SceneObject.AddComponent<UITargetActions>();
        actions.panel = strip.SceneObject;
        actions.inviteButton = UIGuildWidgets.Button(strip, "InviteButton", InviteKey, 0, 0, 96, 30);
        actions.tradeButton = UIGuildWidgets.Button(strip, "TradeButton", TradeKey, 0, 0, 96, 30);
        strip.SceneObject.SetActive(false);
        return actions;
    }
}
