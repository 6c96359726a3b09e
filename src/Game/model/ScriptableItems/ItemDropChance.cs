namespace Zav.Game.Model;

/// <summary>One entry of a loot table.</summary>
public sealed class ItemDropChance
{
    public ScriptableItem? item;
    /// <summary>0 to 1.</summary>
    public float probability;
}
