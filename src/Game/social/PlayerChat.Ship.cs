using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// Speech bubbles above the ship: every client that sees the ship shows them. They are spaced 2 s
// apart on both sides and do not use the chat's bucket.
public sealed partial class PlayerChat
{
    /// <summary>Client: a bubble to show above this ship (text, game-master colour, seconds); the ship's bubble overlay listens.</summary>
    public event Action<string, bool, float>? ShipMessageReceived;

    /// <summary>Client: not kicked from chat and the last bubble is 2 s old.</summary>
    public bool CanSubmitShipMessage => !ClientSessionChatKicked && UnscaledNow >= nextClientShipMessage;

    /// <summary>Client: sends a bubble when one may go out and the text survives cleaning; false when nothing was sent.</summary>
    public bool SubmitShipMessage(string? value)
    {
        if (World is not { IsClient: true } || !CanSubmitShipMessage || !TryPrepareShipMessage(value, maxLength, out var message)) return false;
        SendCommand(CmdMsgShip, message);
        nextClientShipMessage = UnscaledNow + ShipMessageInterval;
        return true;
    }

    [Command]
    public void CmdMsgShip(string? message)
    {
        var now = NetworkTime.TimeOf(World!);
        if (serverSessionChatKicked || now < nextServerShipMessage || !TryPrepareShipMessage(message, maxLength, out var prepared)) return;
        if (ServerIsChatMuted())
        {
            if (!sanctionsUnreadable) ServerSendSanctionNotice(force: false);
            return;
        }
        if (player?.health is not { current: > 0 }) return;
        nextServerShipMessage = now + ShipMessageInterval;
        SendRpc(RpcMsgShip, prepared, player.isGameMaster);
    }

    [ClientRpc]
    public void RpcMsgShip(string? message, bool senderIsGameMaster)
    {
        if (World is not { IsHeadless: false } || LocalChatBanned) return;
        ShipMessageReceived?.Invoke(message ?? "", senderIsGameMaster, ShipMessageDuration);
    }
}
