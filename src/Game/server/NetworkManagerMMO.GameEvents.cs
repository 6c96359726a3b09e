using Zav.Engine.Logging;
using Zav.Game.GameEvents;

namespace Zav.Game.Server;

// The world events start with the other world systems, before the gate opens.
public sealed partial class NetworkManagerMMO
{
    /// <summary>A failure costs only the events: the server runs on without them.</summary>
    static void StartGameEvents(Database.Database? store)
    {
        try
        {
            GameEventManager.Initialize(store);
            LogServerStartup("GameEventManager aktif.");
        }
        catch (Exception e)
        {
            Log.Error("[GameEvents] Event sistemi başlatılamadı; sunucu eventsiz çalışıyor: " + e.Message);
        }
    }
}
