using System.Runtime.CompilerServices;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

/// <summary>
/// The shield toggle: while on and while the captain carries shield items, hits are softened by
/// the buff's defense percentage (in the damage resolution) and each hit taken spends one item; the
/// last one switches the shield off.
/// </summary>
public class ShieldBuffSkill : CustomBuffSkill
{
    // One damage listener per captain's combat; assets are shared by every world, so per object.
    readonly ConditionalWeakTable<Combat, Action<Entity, int>> listeners = new();

    public override bool IsToggle => true;

    public override void Apply(Entity caster, int skillLevel)
    {
        Log.Info(string.Format("[Server] Apply called for shield buff on {0}. IsServer: {1}", caster.Name, ServerOnly.IsActive(caster)));
        if (!IsAlive(caster) || !HasRequiredItem(caster)) return;
        var target = caster.target;
        if (IsActive(caster))
        {
            Log.Info("[Server] Deactivating shield buff for " + caster.Name);
            if (caster is Player player) RemoveDamageListener(player);
            Deactivate(caster);
        }
        else
        {
            Log.Info("[Server] Activating shield buff for " + caster.Name);
            Activate(caster, skillLevel);
            if (caster is Player player)
            {
                Log.Info("[Server] Adding damage listener for " + caster.Name);
                AddDamageListener(player);
            }
        }
        SpawnEffect(effect, caster, caster, name);
        RestoreTarget(caster, target);
    }

    /// <summary>Server: makes sure the captain's hits spend shield items (a shield restored with its buff has no listener yet).</summary>
    public void EnsureDamageListener(Player player)
    {
        if (player.GetComponent<Combat>() is { } combat && !listeners.TryGetValue(combat, out _)) AddDamageListener(player);
    }

    void AddDamageListener(Player player)
    {
        var combat = player.GetComponent<Combat>();
        if (combat == null) return;
        RemoveDamageListener(player);
        Action<Entity, int> listener = (attacker, damage) => OnDamage(player, attacker, damage);
        listeners.AddOrUpdate(combat, listener);
        combat.onServerReceivedDamage.AddListener(listener);
    }

    void RemoveDamageListener(Player player)
    {
        var combat = player.GetComponent<Combat>();
        if (combat == null || !listeners.TryGetValue(combat, out var listener)) return;
        combat.onServerReceivedDamage.RemoveListener(listener);
        listeners.Remove(combat);
    }

    void OnDamage(Player player, Entity attacker, int damage)
    {
        player.InfoRateLimited("shield-hit", string.Format("[Server] Shield buff damage event triggered for {0}. Attacker: {1}, Damage: {2}", player.Name, attacker?.Name, damage));
        var active = IsActive(player);
        if (damage <= 0 || !active)
        {
            player.InfoRateLimited("shield-idle", string.Format("[Server] Not consuming shield - Attack was blocked or buff not active. Damage: {0}, IsActive: {1}", damage, active));
            return;
        }
        SpendOne(player);
    }

    /// <summary>Server: one shield item less; the last one switches the shield off.</summary>
    public void SpendOne(Player player)
    {
        if (requiredItem == null || player.inventory == null) return;
        var index = player.inventory.GetItemIndexByName(requiredItem.name);
        if (index == -1) return;
        var slot = player.inventory.slots[index];
        player.InfoRateLimited("shield-spend", string.Format("[Server] Consuming shield for actual damage. Current amount: {0}", slot.amount));
        slot.DecreaseAmount(1);
        player.inventory.slots[index] = slot;
        player.InfoRateLimited("shield-left", string.Format("[Server] Shield consumed. Remaining shields: {0}", slot.amount));
        if (slot.amount > 0 || ItemPayment.Holds(player, requiredItem.name)) return;
        player.InfoRateLimited("shield-off", "[Server] No more shields available for " + player.Name + ", deactivating buff");
        Deactivate(player);
    }
}
