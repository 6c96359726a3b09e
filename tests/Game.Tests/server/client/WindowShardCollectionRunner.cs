using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>
/// Runs each window test class that no other process of the run has taken yet, program classes
/// first (<see cref="ProgramClassesFirst"/>); a class taken elsewhere reports nothing here, so the
/// run counts it once.
/// </summary>
public sealed class WindowShardCollectionRunner(WindowClaims claims, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
    IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
{
    protected override async Task<RunSummary> RunTestClassesAsync()
    {
        var summary = new RunSummary();
        var byClass = TestCases.GroupBy(tc => tc.TestMethod.TestClass, TestClassComparer.Instance);
        foreach (var cases in ProgramClassesFirst.Order(byClass, g => g.Key.Class))
        {
            summary.Aggregate(await RunTestClassAsync(cases.Key, (IReflectionTypeInfo)cases.Key.Class, cases));
            if (CancellationTokenSource.IsCancellationRequested) break;
        }
        return summary;
    }

    protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
        claims.TryTake(testClass.Class.Name) ? base.RunTestClassAsync(testClass, @class, testCases) : Task.FromResult(new RunSummary());
}
