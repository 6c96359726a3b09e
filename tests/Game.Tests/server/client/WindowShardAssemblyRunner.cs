using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>xunit's assembly runner, running the window collection through <see cref="WindowShardCollectionRunner"/>.</summary>
public sealed class WindowShardAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
{
    protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
        WindowShard.Current.Claims is { } claims && testCollection.DisplayName == ClientWindowCollection.Name
            ? new WindowShardCollectionRunner(claims, testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync()
            : base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
}
