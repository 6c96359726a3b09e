using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// Another captain's request to trade: shown while one is pending and this captain is not trading
/// already, so a request that arrives during a trade waits until that trade ends.
/// </summary>
public sealed class UIPlayerTradeRequest : Behaviour
{
    public SceneObject? panel;
    public TextLabel? nameText;
    public Button? acceptButton;
    public Button? declineButton;

    protected override void Update()
    {
        if (panel == null) return;
        var player = Player.localPlayer;
        if (player?.GetComponent<PlayerTrading>() is not { requestFrom.Length: > 0 } trading || player.state == Player.StateTrading)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        if (nameText != null) nameText.Text = trading.requestFrom;
        acceptButton?.OnClick.Set(trading.RequestAcceptRequest);
        declineButton?.OnClick.Set(trading.RequestDeclineRequest);
    }
}
