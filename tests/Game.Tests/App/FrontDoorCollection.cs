namespace Zav.Game.Tests.App;

/// <summary>
/// The raw-socket tests of the built server's front door run alone: their subject is how the door
/// shares its slots under a flood, and other suites' load stalling the server's frames would test
/// the machine instead.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrontDoorCollection
{
    public const string Name = "Front door of the built server";
}
