using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

// The owner's requests and the server's checks of each: invitations, the offer and the accepts.
public partial class PlayerTrading
{
    public void RequestSendRequest() => SendCommand(CmdSendRequest);
    public void RequestAcceptRequest() => SendCommand(CmdAcceptRequest);
    public void RequestDeclineRequest() => SendCommand(CmdDeclineRequest);
    public void RequestCancel() => SendCommand(CmdCancel);
    public void RequestLockOffer() => SendCommand(CmdLockOffer);
    public void RequestOfferGold(long amount) => SendCommand(CmdOfferGold, amount);
    public void RequestOfferItem(int inventoryIndex, int offerIndex) => SendCommand(CmdOfferItem, inventoryIndex, offerIndex);
    public void RequestClearOfferItem(int offerIndex) => SendCommand(CmdClearOfferItem, offerIndex);
    public void RequestAcceptOffer() => SendCommand(CmdAcceptOffer);

    /// <summary>Invites the targeted captain; his invitation from anyone else is replaced.</summary>
    [Command]
    public void CmdSendRequest()
    {
        if (player == null || !CanStartTradeWith(player.target)) return;
        var invited = (Player)player.target!;
        invited.GetComponent<PlayerTrading>()!.requestFrom = player.Name;
        Info("invite", player.Name + " invited " + invited.Name + " to trade");
    }

    /// <summary>Answers the held invitation: the inviter's request names this captain back.</summary>
    [Command]
    public void CmdAcceptRequest()
    {
        if (player == null || FindPlayerFromInvitation() is not { } inviter || !CanStartTradeWith(inviter)) return;
        inviter.GetComponent<PlayerTrading>()!.requestFrom = player.Name;
        Info("accept-request", player.Name + " accepted " + inviter.Name + "'s trade request");
    }

    /// <summary>Drops the held invitation; the inviter is not told.</summary>
    [Command]
    public void CmdDeclineRequest() => requestFrom = "";

    [Command]
    public void CmdCancel()
    {
        if (!Trading) return;
        if (FindPlayerFromInvitation()?.GetComponent<PlayerTrading>() is { } partner) partner.requestFrom = "";
        requestFrom = "";
    }

    /// <summary>Freezes the offer and pins what it holds; an accepted one drops back to locked and keeps its pin.</summary>
    [Command]
    public void CmdLockOffer()
    {
        if (!Trading) return;
        if (state == TradingState.Free) PinOffer();
        state = TradingState.Locked;
    }

    [Command]
    public void CmdOfferGold(long amount)
    {
        if (!Editable || amount < 0 || player!.gold < amount) return;
        offerGold = amount;
    }

    /// <summary>Names an inventory slot in an offer slot: a filled, tradable slot no other offer slot names, whose companion is not out.</summary>
    [Command]
    public void CmdOfferItem(int inventoryIndex, int offerIndex)
    {
        if (!Editable || offerIndex < 0 || offerIndex >= offerItems.Count) return;
        if (inventoryIndex < 0 || offerItems.Contains(inventoryIndex) || !IsInventorySlotTradable(inventoryIndex)) return;
        if (inventory!.slots[inventoryIndex].item.summoned is { IsDestroyed: false }) return;
        offerItems[offerIndex] = inventoryIndex;
    }

    [Command]
    public void CmdClearOfferItem(int offerIndex)
    {
        if (!Editable || offerIndex < 0 || offerIndex >= offerItems.Count) return;
        offerItems[offerIndex] = -1;
    }

    /// <summary>The first accept waits for the partner's; the second runs the swap.</summary>
    [Command]
    public void CmdAcceptOffer()
    {
        if (!Trading || state != TradingState.Locked || player!.target is not Player partnerShip) return;
        if (partnerShip.GetComponent<PlayerTrading>() is not { } partner) return;
        switch (partner.state)
        {
            case TradingState.Locked:
                state = TradingState.Accepted;
                Info("first-accept", "first accept by " + player.Name);
                break;
            case TradingState.Accepted:
                state = TradingState.Accepted;
                Info("second-accept", "second accept by " + player.Name);
                CompleteTrade(partner);
                break;
        }
    }

    void Info(string key, string text) => player?.InfoRateLimited("trade-" + key, "[PlayerTrading] " + text);

    void Warn(string key, string text) => player?.WarnRateLimited("trade-" + key, "[PlayerTrading] " + text);
}
