using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>Leaves out the classes this process does not run, so they are neither listed nor run here.</summary>
public sealed class WindowShardDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
{
    protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions) =>
        !WindowShard.Current.Runs(testClass.TestCollection.DisplayName)
        || base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
}
