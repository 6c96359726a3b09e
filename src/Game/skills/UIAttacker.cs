using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>Client: the shots fired at something, for the HUD's attacker list (one listener list per world).</summary>
public static class UIAttacker
{
    static readonly WorldLocal<Action<Entity, Transform>?> projectileFiredAt = new();

    /// <summary>(caster, target transform), raised on this world's client when a shot is fired.</summary>
    public static event Action<Entity, Transform>? OnProjectileFiredAt
    {
        add => projectileFiredAt.Value += value;
        remove => projectileFiredAt.Value -= value;
    }

    public static void RaiseProjectileFiredAt(Entity caster, Transform target) => projectileFiredAt.Value?.Invoke(caster, target);
}
