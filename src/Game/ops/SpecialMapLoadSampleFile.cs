using System.Globalization;

namespace Zav.Game.Ops;

/// <summary>The server's "server.csv": the header, then one row a sample, decimals with three places (invariant culture).</summary>
public sealed class SpecialMapLoadSampleFile : IDisposable
{
    public const string FileName = "server.csv";
    public const string Header = "utc,elapsed_s,phase,connections,ready,entered_ever,client_acks,active_maps,alive_npcs,frame_p50_ms,frame_p95_ms,frame_p99_ms,frame_max_ms,cpu_one_core_pct,cpu_machine_pct,working_set_mb,managed_mb,gc0_delta,transport_tx_bytes_s,transport_rx_bytes_s,errors,disconnects";
    readonly StreamWriter writer;

    public SpecialMapLoadSampleFile(string folder)
    {
        writer = new StreamWriter(Path.Combine(folder, FileName), append: false) { AutoFlush = true };
        writer.WriteLine(Header);
    }

    /// <summary>Writes a row; doubles get three decimals, everything else its invariant text.</summary>
    public void WriteRow(params object[] values) =>
        writer.WriteLine(string.Join(",", values.Select(v => v is double d ? d.ToString("F3", CultureInfo.InvariantCulture) : Convert.ToString(v, CultureInfo.InvariantCulture))));

    public void Dispose() => writer.Dispose();
}
