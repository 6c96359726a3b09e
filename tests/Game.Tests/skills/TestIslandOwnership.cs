using Zav.Engine.Core;
using Zav.Game.Players;

namespace Zav.Game.Tests.SkillTests;

/// <summary>A fleet component whose island ownership a test sets.</summary>
public sealed class TestIslandOwnership : Behaviour, IIslandOwnership
{
    public bool owns;
    public bool ownsIsland => owns;
}
