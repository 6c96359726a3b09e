namespace Zav.Game.Tests.Client;

/// <summary>Marks a test class that runs the real program although its name does not say "Program"; such classes start first (<see cref="ProgramClassesFirst"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsTheProgramAttribute : Attribute;
