/*
 * Runs ServerPerformanceTelemetry on a SessionRig server with one connected captain and reads the
 * JSON file it writes. The test steps the rig until a written snapshot shows the connection and
 * received bytes together, then checks the other sections of that same snapshot.
 */
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Game.Ops;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The observer on a real server with its store and a loopback client.</summary>
public sealed class PerformanceTelemetryEndToEndTests : IDisposable
{
    readonly SessionRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_connected_captain_shows_as_one_connection_with_traffic_both_ways_and_his_join_traces()
    {
        var observer = rig.On(() => new SceneObject(ServerPerformanceTelemetry.ObjectName).AddComponent<ServerPerformanceTelemetry>());
        rig.NewCaptain("Anna");
        JsonElement snapshot = default;
        // Keeps the parsed root in the captured variable, so the checks after the wait look at the
        // very snapshot that met the condition. Early windows may show no connection or no traffic
        // yet, and they only make the wait go on.
        bool Written()
        {
            if (!File.Exists(observer.OutputPath)) return false;
            snapshot = JsonDocument.Parse(File.ReadAllText(observer.OutputPath)).RootElement;
            return snapshot.GetProperty("connectionCount").GetInt32() == 1 && snapshot.GetProperty("transportReceivedBytesPerSecond").GetDouble() > 0;
        }
        Assert.True(rig.StepUntil(Written, seconds: 60, serverDelta: 0.25));
        Assert.True(snapshot.GetProperty("transportSentBytesPerSecond").GetDouble() > 0);
        Assert.True(snapshot.GetProperty("joinDiagnostics").GetProperty("total").GetInt64() > 0);
        Assert.Equal("InterestManagement", snapshot.GetProperty("interestManagement").GetString());
        Assert.Equal(rig.Net.interest.rebuildInterval, snapshot.GetProperty("interestRebuildInterval").GetDouble());
        Assert.Equal(JsonValueKind.Array, snapshot.GetProperty("headlessVisuals").ValueKind);
        Assert.True(snapshot.GetProperty("callSites").TryGetProperty("supported", out _));
        // The captain's ship and its skills tick every frame through their timed callbacks.
        var phases = snapshot.GetProperty("phases");
        foreach (var phase in new[] { ServerPerformanceTelemetry.Phase.EntityUpdate, ServerPerformanceTelemetry.Phase.SkillsUpdate })
        {
            // Rows stand in the order of the Phase enum, so its value serves as the index.
            Assert.True(phases[(int)phase].GetProperty("calls").GetInt64() > 0);
            // The callback stride appears only once a callback of the phase was sampled, which
            // makes it a sign that the timed path ran.
            Assert.Equal(ServerPerformanceTelemetry.CallbackSampleStride, phases[(int)phase].GetProperty("sampleStride").GetInt32());
        }
    }
}
