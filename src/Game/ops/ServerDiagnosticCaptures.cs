using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Ops;

/// <summary>
/// Puts the performance observer and the call-site and CPU captures on a dedicated server. The
/// captures report through the observer, so "-zav-no-telemetry" leaves all three out; a client or
/// host world never gets them.
/// </summary>
public static class ServerDiagnosticCaptures
{
    public const string NoTelemetryFlag = "-zav-no-telemetry";
    public const string ObjectName = "ServerDiagnostics";

    /// <summary>True when the world now has the observer and both captures, kept across scene loads.</summary>
    public static bool Install(World world)
    {
        if (!world.IsHeadless || !world.IsServer)
        {
            Log.Warning("[ServerDiagnostics] the captures run only on a headless server; none installed.");
            return false;
        }
        if (CommandLine.HasFlag(NoTelemetryFlag)) return false;
        using var scope = world.Enter();
        if (ServerPerformanceTelemetry.Instance == null)
            new SceneObject(ServerPerformanceTelemetry.ObjectName) { KeepAcrossSceneLoads = true }.AddComponent<ServerPerformanceTelemetry>();
        if (ServerCallsiteDiagnostics.Instance != null) return true;
        var holder = new SceneObject(ObjectName) { KeepAcrossSceneLoads = true };
        holder.AddComponent<ServerCallsiteDiagnostics>();
        holder.AddComponent<ServerCpuProfileCapture>();
        return true;
    }
}
