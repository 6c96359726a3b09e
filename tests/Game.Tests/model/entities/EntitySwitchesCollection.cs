namespace Zav.Game.Tests.Entities;

/// <summary>Tests that change process-wide entity switches (the idle throttle, the presentation handlers) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EntitySwitchesCollection
{
    public const string Name = "Entity process-wide switches";
}
