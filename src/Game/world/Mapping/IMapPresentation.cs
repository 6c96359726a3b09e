namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// What the client's map windows and water looks show when a captain changes maps (the camera is
/// locked by the map manager itself, on the main camera). The
/// client's presentation layer implements it and registers it in <see cref="MapPresentation"/>; a
/// headless server has none, and then nothing is shown.
/// </summary>
public interface IMapPresentation
{
    /// <summary>Shows the map-change notice with the map's name for a while.</summary>
    void ShowMapChangeNotification(string mapName);

    /// <summary>Applies the water look again to the whole scene, in the captain's preferred quality.</summary>
    void ApplyWaterLook();

    /// <summary>Gives a "Quellmar" portal its sea vortex, when it has none yet.</summary>
    void AddPortalVortex(MapPortal portal);
}
