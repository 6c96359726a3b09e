using Xunit.Abstractions;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The order a test process starts its classes in: those that run the real program ("Program" in
/// the class name, by this suite's convention, or <see cref="RunsTheProgramAttribute"/>) first, the
/// rest in xunit's own order. They wait on a separate process in real seconds, so a long one
/// started last held a shard alone for its whole length (the load-failure test: the game shard's
/// last 45 s; the first ten minutes: a window shard's last 87 s).
/// </summary>
public static class ProgramClassesFirst
{
    public static bool RunsTheProgram(ITypeInfo? type) =>
        type != null && (type.Name.Contains("Program", StringComparison.Ordinal) || type.GetCustomAttributes(typeof(RunsTheProgramAttribute)).Any());

    public static bool AfterTheStartUp(ITypeInfo type) =>
        type.GetCustomAttributes(typeof(RunsTheProgramAttribute)).Any(a => a.GetNamedArgument<bool>(nameof(RunsTheProgramAttribute.AfterTheStartUp)));

    /// <summary>
    /// A stable reordering: program classes first, then those marked to start after the start-up,
    /// then the rest, each keeping the order it had.
    /// </summary>
    public static IEnumerable<T> Order<T>(IEnumerable<T> items, Func<T, ITypeInfo?> type) =>
        items.OrderBy(item => type(item) is not { } t || !RunsTheProgram(t) ? 2 : AfterTheStartUp(t) ? 1 : 0);

    /// <summary>xunit's collection order (the given orderer's) with the collections of program classes moved first.</summary>
    public sealed class CollectionOrderer(ITestCollectionOrderer inner, IReadOnlyDictionary<ITestCollection, ITypeInfo> classOf) : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
            Order(inner.OrderTestCollections(testCollections), c => classOf.GetValueOrDefault(c));
    }
}
