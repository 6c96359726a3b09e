using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Zav.Game.Tests.Client.ClientWindowsFirst", "Zav.Game.Tests")]

namespace Zav.Game.Tests.Client;

/// <summary>
/// Starts the client-window collection before every other: its tests run one after another and
/// together take longer than the rest of the suite spread over the cores, so a late start would
/// leave the run waiting on them alone.
/// </summary>
public sealed class ClientWindowsFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(collection => collection.DisplayName == ClientWindowCollection.Name ? 0 : 1);
}
