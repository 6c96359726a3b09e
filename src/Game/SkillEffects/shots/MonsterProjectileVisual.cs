using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>Lets an NPC's cannon shots be drawn with the projectile look of an ammunition (a fire ship firing fireballs).</summary>
public sealed class MonsterProjectileVisual : Component
{
    public AmmoItem? visualAmmo;

    /// <summary>The ammunition's projectile template; none without an ammunition or when it has no look.</summary>
    public ObjectTemplate? GetCannonVisual() => visualAmmo?.projectileVisual?.Template;
}
