using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>A buff skill paid with an ammunition item from the inventory.</summary>
public abstract class CustomBuffSkill : BuffSkill, IRequiredItemSkill
{
    public AmmoItem? requiredItem;

    public virtual ScriptableItem? GetRequiredItem() => requiredItem;

    public virtual bool IsBuffActive() => false;

    /// <summary>Toggles are switched on and off by casting; the others are one use per item.</summary>
    public virtual bool IsToggle => false;

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        if (requiredItem == null) context.Warning(nameof(requiredItem), $"{name} names no paying item, so it can never be used");
    }
}
