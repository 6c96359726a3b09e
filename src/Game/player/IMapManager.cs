using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// The map a ship is on, as the player entity needs it (spy answers, respawn points, the start-map
/// rule). The world's map manager component on the ship implements it.
/// </summary>
public interface IMapManager
{
    /// <summary>The map the ship is on; null before it entered one.</summary>
    ISeaRouteMap? CurrentMap { get; }

    /// <summary>The map's limits: x from minX to maxX, z from minY to maxY.</summary>
    float MinX { get; }
    float MaxX { get; }
    float MinY { get; }
    float MaxY { get; }

    /// <summary>The display name of the special map the ship is running, or null.</summary>
    string? SpecialMapDisplayName { get; }
}
