/*
 * Holds the outcome of one load-test process as plain public fields, which SpecialMapLoadTest
 * fills once at the end of its run and Write stores as JSON. The field names become the JSON keys,
 * so renaming one changes the file's format.
 */
using System.Text.Json;

namespace Zav.Game.Ops;

/// <summary>The verdict a load-test process leaves in "result.json" (indented, fields in this order).</summary>
public sealed class SpecialMapLoadResult
{
    public const string FileName = "result.json";
    /// <summary>
    /// System.Text.Json skips fields by default; without IncludeFields the file would hold an empty
    /// object.
    /// </summary>
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, IncludeFields = true };

    public bool success;
    public string reason = "", role = "", profile = "", utc = "", accountPrefix = "", cpuName = "", operatingSystem = "", engineVersion = "";
    public int expected, ready, entered, clientAcknowledged, peakConcurrentMaps, peakAliveNpcs, disconnects, errors, clientIndex,
        durationSeconds, processorCount, systemMemoryMb, serverSendRate;
    public double serverEntryP95Ms, clientEntryP95Ms, entrySpreadMs, requestSpreadMs, rttP95Ms, peakCpuOneCorePercent, sustainedFullLoadSeconds;

    public void Write(string folder) => File.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(this, Indented));

}
