namespace Zav.Game.Players;

/// <summary>The captain's premium-coin balance (pearls) as kill rewards add to it (the item-mall component implements it).</summary>
public interface IPremiumCoins
{
    long coins { get; set; }
}
