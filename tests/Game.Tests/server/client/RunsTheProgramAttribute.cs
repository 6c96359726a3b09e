namespace Zav.Game.Tests.Client;

/// <summary>Marks a test class that runs the real program although its name does not say "Program"; such classes start first (<see cref="ProgramClassesFirst"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsTheProgramAttribute : Attribute
{
    /// <summary>
    /// Starts after the run's start-up (in a window shard, as soon as the shard is done with its first
    /// class; elsewhere once every other program class has started), still before the rest: for a
    /// class that measures the program under load, which the start-up (every test process compiling
    /// at once) would turn into a test of the machine.
    /// </summary>
    public bool AfterTheStartUp { get; init; }
}
