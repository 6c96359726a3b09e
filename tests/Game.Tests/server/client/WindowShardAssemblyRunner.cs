using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>
/// xunit's assembly runner, running the window collection through <see cref="WindowShardCollectionRunner"/>
/// and starting the collections of program classes first (<see cref="ProgramClassesFirst"/>).
/// </summary>
public sealed class WindowShardAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
{
    protected override async Task AfterTestAssemblyStartingAsync()
    {
        await base.AfterTestAssemblyStartingAsync();
        // A class's own collection is known by its first class; a shared one counts as a program collection when any of its classes is one.
        var classOf = TestCases.GroupBy(tc => tc.TestMethod.TestClass.TestCollection)
            .ToDictionary(g => g.Key, g => g.Select(tc => tc.TestMethod.TestClass.Class).FirstOrDefault(ProgramClassesFirst.RunsTheProgram) ?? g.First().TestMethod.TestClass.Class);
        TestCollectionOrderer = new ProgramClassesFirst.CollectionOrderer(TestCollectionOrderer, classOf);
    }

    protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
        WindowShard.Current.Claims is { } claims && testCollection.DisplayName == ClientWindowCollection.Name
            ? new WindowShardCollectionRunner(claims, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync()
            : base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
}
