namespace Zav.Game.Model;

/// <summary>The state of a character-controller mover. The values are part of the wire form.</summary>
public enum MoveState : byte
{
    IDLE = 0,
    RUNNING = 1,
    AIRBORNE = 2,
    SWIMMING = 3,
    MOUNTED = 4,
    MOUNTED_AIRBORNE = 5,
    MOUNTED_SWIMMING = 6,
    DEAD = 7,
}
