/*
 * Places monsters around the player on the server, drawing a fresh random point for each, then
 * uses up the scroll once, however many appeared.
 */
using System.Numerics;

namespace Zav.Game.Model;

/// <summary>Summons monsters around the player.</summary>
public class MonsterScrollItem : UsableItem
{
    public SpawnInfo[] spawns = [];

    /// <summary>Spawns each entry's monsters at random points of its circle around the player, then spends the scroll.</summary>
    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(MonsterScrollItem) + ".Use")) return;
        base.Use(player, inventoryIndex);
        var origin = player.Position;
        foreach (var spawn in spawns)
        {
            if (spawn?.monster == null) continue;
            for (var i = 0; i < spawn.amount; i++)
            {
                var point = RandomPointInUnitCircle();
                // The circle is flat and keeps the player's height: point (0.6, -0.8) with
                // multiplier 10 lands at X+6, Z-8.
                player.SpawnMonster(spawn.monster, new Vector3(origin.X + point.X * spawn.distanceMultiplier, origin.Y, origin.Z + point.Y * spawn.distanceMultiplier));
            }
        }
        DecreaseUsedSlot(player, inventoryIndex);
    }

    static Vector2 RandomPointInUnitCircle()
    {
        var angle = Random.Shared.NextDouble() * Math.PI * 2;
        // The square root spreads points evenly over the area; a plain random radius would crowd
        // them near the centre.
        var radius = Math.Sqrt(Random.Shared.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
}
