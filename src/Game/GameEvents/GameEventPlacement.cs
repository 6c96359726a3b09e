namespace Zav.Game.GameEvents;

/// <summary>How the objects of a row find their places: anywhere on the map, within a circle, or at fixed points.</summary>
public enum GameEventPlacement
{
    RandomOnMap = 0,
    Area = 1,
    Points = 2,
}
