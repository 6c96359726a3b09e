using System.Text.RegularExpressions;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.Client;

/// <summary>The real `--server` program on a free loopback port with its own data folder, for the client's end-to-end runs.</summary>
sealed partial class ServerProcess : IDisposable
{
    const string ReadyLine = "[ServerStartup] Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.";
    readonly ProgramProcess process;

    public ServerProcess(string dataDir, int port = 0, IReadOnlyDictionary<string, string>? environment = null)
    {
        DataDir = dataDir;
        var env = new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = port.ToString(), ["ZAV_DATA_DIR"] = dataDir };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) env[k] = v;
        process = new ProgramProcess("--server", env);
        if (!process.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the server did not get ready:\n" + process.Output);
        Port = int.Parse(ListeningLine().Match(process.Output).Groups[1].Value);
    }

    public string DataDir { get; }
    public int Port { get; }
    public string Output => process.Output;
    public bool WaitForOutput(string text, TimeSpan timeout) => process.WaitForOutput(text, timeout);

    /// <summary>Stopped as an operator stops it (SIGTERM: the final save, then the exit); the exit code, or null when it did not end in time.</summary>
    public int? Stop(TimeSpan timeout)
    {
        process.SendSignal("TERM");
        return process.WaitForExit(timeout);
    }

    /// <summary>Killed at once, as a crash or a pulled cable would end it.</summary>
    public void Kill() => process.Dispose();

    public void Dispose() => process.Dispose();

    [GeneratedRegex(@"\[Net\] server listening on port (\d+)")]
    private static partial Regex ListeningLine();
}
