using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.GameEvents;

/// <summary>
/// Where the captains' kills, hits and pickups reach the timed world events: only monsters (NPC ships
/// included) can be steps of an event quest. The events themselves are their own subsystem's
/// part of this class; until that part runs an event manager these reach nothing.
/// </summary>
public sealed partial class GameEventManager
{
    const string Tag = "GameEventManager";

    /// <summary>Server: a kill credited to the captain, after his ordinary quests counted it.</summary>
    public static void NotifyKilled(Player? player, Entity? victim)
    {
        if (player == null || victim is not Monster monster || !ServerOnly.Check(Tag, nameof(NotifyKilled))) return;
        AdvanceKillSteps(player, monster);
    }

    /// <summary>Server: a hit of the captain that took health from the victim.</summary>
    public static void NotifyDamaged(Player? player, Entity? victim, int damage)
    {
        if (damage <= 0 || player == null || victim is not Monster monster || !ServerOnly.Check(Tag, nameof(NotifyDamaged))) return;
        AdvanceDamageSteps(player, monster, damage);
    }

    /// <summary>Server: the captain picked up a collectible of an event (or one an event configured).</summary>
    public static void NotifyCollected(Player? player, SceneObject? collectible)
    {
        if (player == null || collectible == null || !ServerOnly.Check(Tag, nameof(NotifyCollected))) return;
        AdvanceCollectSteps(player, collectible);
    }

    static partial void AdvanceKillSteps(Player player, Monster victim);
    static partial void AdvanceDamageSteps(Player player, Monster victim, int damage);
    static partial void AdvanceCollectSteps(Player player, SceneObject collectible);
}
