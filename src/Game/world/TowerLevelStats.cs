namespace Zav.Game.Worlds;

/// <summary>One level of an island tower: its total maximum health and damage, and the fleet window's picture of it.</summary>
public sealed class TowerLevelStats
{
    public int maxHealth;
    public int damage;
    /// <summary>The name of the sprite the fleet window shows for this level; "" for none.</summary>
    public string towerImage = "";
}
