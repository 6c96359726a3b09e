namespace Zav.Game.Model;

/// <summary>A trader's state in a trade. The values are part of the wire form.</summary>
public enum TradingState
{
    Free = 0,
    Locked = 1,
    Accepted = 2,
}
