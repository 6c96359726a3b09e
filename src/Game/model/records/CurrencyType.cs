namespace Zav.Game.Model;

/// <summary>The currency of a price. The values are part of the wire form.</summary>
public enum CurrencyType
{
    Gold = 0,
    Coins = 1,
}
