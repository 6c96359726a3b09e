/*
 * Carries a message from the server to one captain's client and puts it on a notification stack
 * there. ShowGlobalNotification runs on the server and hands the text and duration to
 * TargetShowGlobalNotification over the owner's connection. The client prefers the registered
 * stack and searches the scene only when none is registered; with neither, the message is only
 * logged.
 */
using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Game.Players;

// On-screen notifications the server sends to one captain.
public partial class Player
{
    /// <summary>Server: shows a message (usually "LOC:" markup) on the owning client for a while.</summary>
    public void ShowGlobalNotification(string message, float duration)
    {
        if (!Model.ServerOnly.Check(this, nameof(ShowGlobalNotification))) return;
        SendTarget(connectionToClient, TargetShowGlobalNotification, message, duration);
    }

    [TargetRpc]
    public void TargetShowGlobalNotification(string message, float duration)
    {
        Log.Info("[PlayerNotification] Sunucudan mesaj geldi: " + message + ". UINotificationText aranıyor...");
        if (NotificationStacks.Registered is { } registered)
        {
            Log.Info("[PlayerNotification] UINotificationText Singleton bulundu! Ekrana basılıyor.");
            registered.ShowInfo(message, duration);
            return;
        }
        Log.Warning("[PlayerNotification] Singleton bulunamadı! Sahnedeki tüm objeler taranıyor...");
        // Inactive objects count too, so a stack that is hidden at the moment can still be given
        // the message.
        var found = World!.Scene.FindObjectsOfType<INotificationStack>(includeInactive: true);
        if (found.Length == 0)
        {
            Log.Warning("[PlayerNotification] Ekrana yazı basmak için UINotificationText objesi HİÇBİR YERDE bulunamadı!");
            return;
        }
        Log.Info(string.Format("[PlayerNotification] {0} adet UINotificationText bulundu. İlkine basılıyor.", found.Length));
        found[0].ShowInfo(message, duration);
    }
}
