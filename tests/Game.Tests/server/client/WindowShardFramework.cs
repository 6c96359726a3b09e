/*
 * Plugs the shard into xunit: the assembly attribute finds this class by strings, its full name
 * and its assembly's, so a rename must change them too, and the overrides route discovery and
 * execution through the shard's own classes.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Zav.Game.Tests.Client.WindowShardFramework", "Zav.Game.Tests")]

namespace Zav.Game.Tests.Client;

/// <summary>xunit's own framework, discovering only the tests of this process's <see cref="WindowShard"/>.</summary>
public sealed class WindowShardFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new WindowShardDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new WindowShardExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
