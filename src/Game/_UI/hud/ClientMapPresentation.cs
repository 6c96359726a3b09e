using Zav.Engine.Logging;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// What the client shows when its captain changes maps: the map-change toast and the stored water
/// look given again to every sea. The portal vortices belong to the sea's visuals, which register
/// their own work here when they exist; until then that call changes nothing on screen.
/// </summary>
public sealed class ClientMapPresentation : IMapPresentation
{
    public void ShowMapChangeNotification(string mapName)
    {
        if (UIMapChangeNotification.singleton is { } toast) toast.ShowMapChangeNotification(mapName);
        else Log.Warning("[ClientMapPresentation] UIMapChangeNotification not found to show: " + mapName);
    }

    public void ApplyWaterLook() => TerrainWaterController.ApplyWaterQualityGlobally(TerrainWaterController.Is3DWaterPreferred);

    public void AddPortalVortex(MapPortal portal)
    {
        // Vortex portals keep their plain box until the sea's vortex visual exists.
    }
}
