using Zav.Engine.Logging;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// What the client shows when its captain changes maps: the map-change toast and the stored water
/// look given again to every sea, and the whirlpool with its buoy on each vortex portal.
/// </summary>
public sealed class ClientMapPresentation : IMapPresentation
{
    public void ShowMapChangeNotification(string mapName)
    {
        if (UIMapChangeNotification.singleton is { } toast) toast.ShowMapChangeNotification(mapName);
        else Log.Warning("[ClientMapPresentation] UIMapChangeNotification not found to show: " + mapName);
    }

    public void ApplyWaterLook() => TerrainWaterController.ApplyWaterQualityGlobally(TerrainWaterController.Is3DWaterPreferred);

    public void AddPortalVortex(MapPortal portal) => SeaVortex.AddTo(portal);
}
