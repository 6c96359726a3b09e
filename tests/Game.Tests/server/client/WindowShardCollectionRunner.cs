using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>
/// Runs each window test that no other process of the run has taken yet, the tests of program
/// classes first (<see cref="ProgramClassesFirst"/>), those of classes kept past the start-up once
/// this process has run one; a test taken elsewhere reports nothing here, so the run counts it once.
/// </summary>
public sealed class WindowShardCollectionRunner(WindowClaims claims, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
    IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
{
    protected override async Task<RunSummary> RunTestClassesAsync()
    {
        var summary = new RunSummary();
        var byClass = TestCases.GroupBy(tc => tc.TestMethod.TestClass, TestClassComparer.Instance).ToList();
        // The classes kept past the start-up are offered as soon as this process has run one class:
        // the first process to be done with its first class takes them, long before the end.
        var afterStartUp = byClass.Where(g => ProgramClassesFirst.AfterTheStartUp(g.Key.Class)).ToList();
        foreach (var cases in ProgramClassesFirst.Order(byClass.Except(afterStartUp), g => g.Key.Class))
        {
            summary.Aggregate(await RunClassAsync(cases));
            if (taken) summary.Aggregate(await RunAllAsync(afterStartUp));
            if (CancellationTokenSource.IsCancellationRequested) return summary;
        }
        summary.Aggregate(await RunAllAsync(afterStartUp));
        return summary;
    }

    bool taken;

    async Task<RunSummary> RunAllAsync(List<IGrouping<ITestClass, IXunitTestCase>> classes)
    {
        var summary = new RunSummary();
        foreach (var cases in classes) summary.Aggregate(await RunClassAsync(cases));
        classes.Clear();
        return summary;
    }

    Task<RunSummary> RunClassAsync(IGrouping<ITestClass, IXunitTestCase> cases) => RunTestClassAsync(cases.Key, (IReflectionTypeInfo)cases.Key.Class, cases);

    // Each test is taken on its own, in the class's order, so the long tests of one class can run in
    // several processes at once; a class's tests are independent of each other and of their order.
    protected override async Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
    {
        var summary = new RunSummary();
        taken = false;
        foreach (var testCase in testCases)
        {
            if (!claims.TryTake(testClass.Class.Name + "." + testCase.UniqueID)) continue;
            taken = true;
            summary.Aggregate(await base.RunTestClassAsync(testClass, @class, [testCase]));
            if (CancellationTokenSource.IsCancellationRequested) break;
        }
        return summary;
    }
}
