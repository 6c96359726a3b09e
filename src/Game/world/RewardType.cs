namespace Zav.Game.Worlds;

/// <summary>What a chest drop gives: an item, gold, pearls (premium coins), experience or ship points.</summary>
public enum RewardType
{
    Item = 0,
    Gold = 1,
    Coin = 2,
    Exp = 3,
    ElitePoints = 4,
}
