using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

/// <summary>The checks and the payment the rocket and the ballistic missile share.</summary>
static class ItemPaidShot
{
    /// <summary>No item needed, or a slot holds it.</summary>
    public static bool HasRequiredItem(ScriptableItem? item, Entity caster) => item == null || ItemPayment.Holds(caster, item.name);

    /// <summary>A captain with a healing cannonball chosen fires no rockets or missiles.</summary>
    public static bool HealingBallSelected(Entity caster) => caster is Player { equipment: PlayerEquipment { HasHealingCannonballSelected: true } };

    /// <summary>A target that may be attacked and is not a monster.</summary>
    public static bool TargetAllowed(Entity caster) =>
        caster.target != null && caster.CanAttack(caster.target) && caster.target.type != EntityType.Monster;

    /// <summary>Server: one item spent, logged in the skill's words.</summary>
    public static void Consume(ScriptableItem? item, Entity caster, string skillTitle)
    {
        if (!ServerOnly.Check("Skills", nameof(Consume)) || item == null) return;
        if (!ItemPayment.TakeOne(caster, item.name, out var remaining)) return;
        ((Player)caster).InfoRateLimited("consume-" + skillTitle, string.Format("[Server] {0} consumed for {1}. Remaining: {2}", item.name, skillTitle, remaining));
    }
}
