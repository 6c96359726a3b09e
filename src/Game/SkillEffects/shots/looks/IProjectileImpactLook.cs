using System.Numerics;

namespace Zav.Game.SkillEffects;

/// <summary>A look built on a shot that leaves something behind where the shot arrives (a flash, a fading trail).</summary>
public interface IProjectileImpactLook
{
    /// <summary>Acts once; later calls do nothing.</summary>
    void Impact(Vector3 position);
}
