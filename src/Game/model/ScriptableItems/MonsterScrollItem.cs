namespace Zav.Game.Model;

/// <summary>Summons monsters around the player.</summary>
public class MonsterScrollItem : UsableItem
{
    public SpawnInfo[] spawns = [];
}
