namespace Zav.Game.Model;

/// <summary>The side of a sea map through which a ship leaves it for the neighbouring map. The values are part of the wire form.</summary>
public enum Direction
{
    ToLeft = 0,
    ToRight = 1,
    ToTop = 2,
    ToBottom = 3,
}
