using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Game.Model;

/// <summary>
/// The one random source of a world's combat: every block, broadside roll, critical and stun is
/// drawn from it, so a test (or a replay) that seeds it gets the same fight again.
/// </summary>
public static class CombatRandom
{
    static readonly WorldLocal<DeterministicRandom> source = new(() => new DeterministicRandom());

    public static DeterministicRandom Of(World world) => source.Get(world);

    /// <summary>The current world's source.</summary>
    public static DeterministicRandom Current => source.Value;

    /// <summary>Restarts the world's source at a seed.</summary>
    public static void Seed(World world, ulong seed) => source.Get(world).Reseed(seed);
}
