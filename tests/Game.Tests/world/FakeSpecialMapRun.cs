using Zav.Engine.Core;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>A captain's special-map run, set by the test.</summary>
sealed class FakeSpecialMapRun : Component, ISpecialMapRun
{
    public bool inRun;
    public bool preparing;
    public string? displayName;

    public bool InRun => inRun;
    public bool Preparing => preparing;
    public string? DisplayName => displayName;
}
