using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>The captain's link to the world's notices: the server shows a text (often "LOC:" markup) on the owning client.</summary>
public sealed class PlayerSystemLink : NetworkBehaviour
{
    public const float NotificationSeconds = 5;

    /// <summary>Server: the notice on the owner's screen.</summary>
    public void ShowNotification(string message)
    {
        if (!ServerOnly.Check(this, nameof(ShowNotification))) return;
        SendTarget(connectionToClient, TargetShowNotification, message);
    }

    [TargetRpc]
    public void TargetShowNotification(string message)
    {
        var text = LocalizationManager.ParseAndTranslate(message);
        if (NotificationStacks.Registered is { } stack) stack.ShowInfo(text, NotificationSeconds);
        else Log.Warning("[PlayerSystemLink] UINotificationText not found in scene to show: " + LogText.SingleLine(text));
    }
}
