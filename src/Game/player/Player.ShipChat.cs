using Zav.Game.UI;

namespace Zav.Game.Players;

// The speech bubble over the ship: its overlay is built on the first bubble that reaches this
// client and kept for the ship's life.
public partial class Player
{
    [Zav.Engine.Core.NotCloned] public ShipChatOverlay? shipChatOverlay;
    bool listensForShipMessages;

    void ListenForShipMessages()
    {
        if (listensForShipMessages || chat == null || World is not { IsHeadless: false }) return;
        chat.ShipMessageReceived += ShowShipMessage;
        listensForShipMessages = true;
    }

    void ShowShipMessage(string message, bool senderIsGameMaster, float duration)
    {
        shipChatOverlay ??= ShipChatOverlay.Create(this);
        shipChatOverlay?.Show(message, senderIsGameMaster, duration);
    }
}
