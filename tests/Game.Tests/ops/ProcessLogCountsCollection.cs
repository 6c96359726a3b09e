namespace Zav.Game.Tests.ServerOps;

/// <summary>Tests that read the process-wide count of logged errors run alone: any test beside them may log one.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCountsCollection
{
    public const string Name = "Process-wide log counts";
}
