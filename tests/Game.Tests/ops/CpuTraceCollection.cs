namespace Zav.Game.Tests.ServerOps;

/// <summary>Tests that run CPU trace sessions of the test process: they run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CpuTraceCollection
{
    public const string Name = "CPU trace sessions";
}
