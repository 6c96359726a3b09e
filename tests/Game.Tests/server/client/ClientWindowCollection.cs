namespace Zav.Game.Tests.Client;

/// <summary>Tests that open the process's one client window run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientWindowCollection
{
    public const string Name = "client window";
}
