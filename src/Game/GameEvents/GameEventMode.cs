namespace Zav.Game.GameEvents;

/// <summary>When an event runs by itself: never (only when forced), between its two times, or always.</summary>
public enum GameEventMode
{
    Off = 0,
    Scheduled = 1,
    AlwaysOn = 2,
}
