using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.GameEvents;

/// <summary>
/// Where the captains' kills, hits and pickups reach the timed world events: only monsters (NPC ships
/// included) can be steps of an event quest, and every pickup of an event's object counts toward
/// its gated boss.
/// </summary>
public sealed partial class GameEventManager
{
    const string LogTag = "GameEventManager";

    /// <summary>Server: a kill credited to the captain, after his ordinary quests counted it.</summary>
    public static void NotifyKilled(Player? player, Entity? victim)
    {
        if (player == null || victim is not Monster monster || !ServerOnly.Check(LogTag, nameof(NotifyKilled))) return;
        AdvanceKillSteps(player, monster);
    }

    /// <summary>Server: a hit of the captain that took health from the victim.</summary>
    public static void NotifyDamaged(Player? player, Entity? victim, int damage)
    {
        if (damage <= 0 || player == null || victim is not Monster monster || !ServerOnly.Check(LogTag, nameof(NotifyDamaged))) return;
        AdvanceDamageSteps(player, monster, damage);
    }

    /// <summary>Server: the captain picked up a collectible of an event (or one an event configured).</summary>
    public static void NotifyCollected(Player? player, SceneObject? collectible)
    {
        if (player == null || collectible == null || !ServerOnly.Check(LogTag, nameof(NotifyCollected))) return;
        AdvanceCollectSteps(player, collectible);
        if (collectible.GetComponent<GameEventTag>() is { } tag) Instance?.CountGateCollect(tag);
    }

    static partial void AdvanceKillSteps(Player player, Monster victim);
    static partial void AdvanceDamageSteps(Player player, Monster victim, int damage);
    static partial void AdvanceCollectSteps(Player player, SceneObject collectible);
}
