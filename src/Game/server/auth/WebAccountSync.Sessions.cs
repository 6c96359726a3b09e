using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Store = Zav.Game.Database.Database;

namespace Zav.Game.Server.Auth;

// A ban from the website also ends the account's live sessions, as a game master's kick does:
// the captain is saved and leaves without lingering. The suspension text goes out as a
// disconnecting error, so the client shows it and closes; the server closes the link itself
// only after the grace that lets the text arrive.
public sealed partial class WebAccountSync
{
    void EndSessionsOf(string account)
    {
        if (NetworkManagerMMO.singleton is not { } manager) return;
        foreach (var ship in Player.onlinePlayers.Values.Where(p => p.account == account && p.connectionToClient != null).ToList())
        {
            SaveBeforeLeaving(ship);
            ship.serverImmediateLogout = true;
            manager.ServerSendError(ship.connectionToClient!, NetworkAuthenticatorMMO.SuspendedText, causesDisconnect: true);
            Log.Info(Tag + "Account " + account + " was banned; the session of " + ship.Name + " ends.");
        }
        foreach (var connection in manager.lobby.Where(entry => entry.Value == account).Select(entry => entry.Key).ToList())
        {
            manager.ServerSendError(connection, NetworkAuthenticatorMMO.SuspendedText, causesDisconnect: true);
            Log.Info(Tag + "Account " + account + " was banned; its session at the character list ends.");
        }
    }

    // The leaving saves the captain again; this one keeps his state should the server stop before the link closes.
    static void SaveBeforeLeaving(Player ship)
    {
        try
        {
            (Store.singleton ?? throw new InvalidOperationException("there is no store")).CharacterSave(ship, online: false, useTransaction: true);
        }
        catch (Exception e)
        {
            Log.Error(Tag + "Could not save " + ship.Name + " before ending the banned session: " + e.Message);
        }
    }
}
