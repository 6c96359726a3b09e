using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>Runs a shard's window tests on a display of the shard's own, each class in one process of the run.</summary>
public sealed class WindowShardExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
{
    // Running "all tests" discovers again through this discoverer, not the framework's.
    protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
        new WindowShardDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        var cases = testCases.ToList();
        if (WindowShard.Current.IsShard && cases.Count > 0) PrivateDisplay.Start(DiagnosticMessageSink);
        using var runner = new WindowShardAssemblyRunner(TestAssembly, cases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        await runner.RunAsync();
    }
}
