using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

/// <summary>
/// A buff skill paid with an ammunition item from the inventory. A toggle is on for a caster
/// exactly while the caster's buff list holds its buff; switching it spends nothing.
/// </summary>
public abstract class CustomBuffSkill : BuffSkill, IRequiredItemSkill
{
    /// <summary>A toggle's buff lasts until it is switched off.</summary>
    public const double ToggleBuffSeconds = 9_999_999;

    public AmmoItem? requiredItem;

    public virtual ScriptableItem? GetRequiredItem() => requiredItem;

    public virtual bool IsBuffActive() => false;

    /// <summary>Toggles are switched on and off by casting; the others are one use per item.</summary>
    public virtual bool IsToggle => false;

    /// <summary>The caster is a captain whose inventory holds the paying item.</summary>
    public bool HasRequiredItem(Entity caster) =>
        requiredItem != null && caster is Player { inventory: { } inventory } && inventory.Count(new Item(requiredItem)) > 0;

    /// <summary>Server: one paying item less in the first slot holding it.</summary>
    public void ConsumeRequiredItem(Entity caster)
    {
        if (!ServerOnly.Check("Skills", nameof(ConsumeRequiredItem)) || requiredItem == null) return;
        if (!ItemPayment.TakeOne(caster, requiredItem.name, out var remaining)) return;
        ((Player)caster).InfoRateLimited("consume-" + name, string.Format("[Server] {0} is used, remaining: {1}", requiredItem.name, remaining));
    }

    /// <summary>The caster's buff list holds this skill's buff.</summary>
    public bool IsActive(Entity? caster) => caster?.skills != null && caster.skills.GetBuffIndexByName(name) != -1;

    /// <summary>Server: switches the caster on: its buff at the level, a toggle's until switched off.</summary>
    public virtual void Activate(Entity caster, int skillLevel)
    {
        var buff = new Buff(this, skillLevel);
        if (IsToggle) buff.buffTimeEnd = NetworkTime.time + ToggleBuffSeconds;
        caster.skills?.AddOrRefreshBuff(buff);
    }

    /// <summary>Server: switches the caster off: its buff goes.</summary>
    public virtual void Deactivate(Entity caster)
    {
        var index = caster.skills?.GetBuffIndexByName(name) ?? -1;
        if (index != -1) caster.skills!.buffs.RemoveAt(index);
    }

    public override bool CheckTarget(Entity caster) => IsAlive(caster);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination)
    {
        destination = caster.CachedTransform.Position;
        return true;
    }

    /// <summary>Server: a toggle flips the caster's state; the caster keeps the target it had.</summary>
    protected void Toggle(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (IsActive(caster)) Deactivate(caster);
        else Activate(caster, skillLevel);
        SpawnEffect(effect, caster, caster, name);
        RestoreTarget(caster, target);
    }

    protected static void RestoreTarget(Entity caster, Entity? target)
    {
        if (target == null) return;
        caster.target = target;
        if (caster is Player player) player.RequestTargetSelection(target.netIdentity);
    }

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        if (requiredItem == null) context.Warning(nameof(requiredItem), $"{name} names no paying item, so it can never be used");
    }
}
