namespace Zav.Game.Skills;

/// <summary>A projectile visual's flight speed in units per second (the rocket visual of the effects layer carries it).</summary>
public interface IProjectileSpeed
{
    float Speed { get; }
}
