namespace Zav.Game.MovementSystems;

/// <summary>The body a client draws for a sea monster; each shipped kind names its own.</summary>
public enum CreatureShape
{
    /// <summary>A humped body with one fin, for creatures whose definition names no shape.</summary>
    Hump,
    Shark,
    Crab,
    Kraken,
    Serpent,
    /// <summary>A wide manta ray with a crown.</summary>
    Ray,
}
