namespace Zav.Engine.Tests.Networking;

/// <summary>Tests that weigh the process's whole heap run alone: any test beside them may hold memory meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process-wide heap";
}
