using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>
/// One possible drop of a reward chest or an event collectible: what it gives, its share of the
/// die in percent, and the range of its amount (both ends included).
/// </summary>
public sealed class ChestDrop
{
    public RewardType rewardType;
    /// <summary>The item given; read only for <see cref="RewardType.Item"/>.</summary>
    public ScriptableItem? item;
    public float dropChance;
    public int minAmount = 1;
    public int maxAmount = 1;

    public ChestDrop Copy() => (ChestDrop)MemberwiseClone();
}
