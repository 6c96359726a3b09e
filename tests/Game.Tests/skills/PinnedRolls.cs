using Zav.Engine.Mathematics;

namespace Zav.Game.Tests.SkillTests;

/// <summary>Seeded generators whose next draws are known, so a test can pin the roll a server component makes.</summary>
static class PinnedRolls
{
    /// <summary>A fresh generator at the first seed whose opening draws pass the test.</summary>
    public static DeterministicRandom Where(Func<DeterministicRandom, bool> openingDraws)
    {
        for (ulong seed = 1; seed < 1_000_000; seed++)
            if (openingDraws(new DeterministicRandom(seed))) return new DeterministicRandom(seed);
        throw new InvalidOperationException("no seed gives such draws");
    }

    /// <summary>A generator whose first integer draw in [0, range) is the roll.</summary>
    public static DeterministicRandom FirstRoll(int roll, int range = 100) => Where(r => r.Range(0, range) == roll);
}
