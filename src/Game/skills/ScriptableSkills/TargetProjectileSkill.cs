using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>The primary attack: cannonballs against ships and towers, a harpoon against monsters.</summary>
public class TargetProjectileSkill : DamageSkill
{
    public ObjectTemplateReference? projectile;
    public ObjectTemplateReference? harpoonProjectile;
    /// <summary>Cast range in metres against monsters.</summary>
    public LinearFloat harpoonCastRange = new(20, 0);
}
