namespace Zav.Game.Tests.Client;

/// <summary>
/// Tests that open the process's one client window run one at a time, beside the rest of the
/// suite: only the window is shared, and the other tests' worlds never touch it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClientWindowCollection
{
    public const string Name = "client window";
}
