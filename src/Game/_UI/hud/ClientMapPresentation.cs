using Zav.Engine.Logging;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// What the client shows when its captain changes maps: the map-change toast. The water look and
/// the portal vortices belong to the sea's visuals, which register their own work here when they
/// exist; until then those two calls change nothing on screen.
/// </summary>
public sealed class ClientMapPresentation : IMapPresentation
{
    public void ShowMapChangeNotification(string mapName)
    {
        if (UIMapChangeNotification.singleton is { } toast) toast.ShowMapChangeNotification(mapName);
        else Log.Warning("[ClientMapPresentation] UIMapChangeNotification not found to show: " + mapName);
    }

    public void ApplyWaterLook()
    {
        // The one water look the sea has now needs no re-applying after a change of map.
    }

    public void AddPortalVortex(MapPortal portal)
    {
        // Vortex portals keep their plain box until the sea's vortex visual exists.
    }
}
