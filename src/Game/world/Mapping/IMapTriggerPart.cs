namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// Marks the components a pure map-trigger object may carry (the map itself, edge-zone
/// forwarders, terrain triggers, the water look): only objects with nothing else of the game on
/// them are filtered by <see cref="PlayerMapTriggerFilter"/>.
/// </summary>
public interface IMapTriggerPart
{
}
