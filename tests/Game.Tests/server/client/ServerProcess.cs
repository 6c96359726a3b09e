using System.Text.RegularExpressions;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.Client;

/// <summary>The real `--server` program on a free loopback port with its own data folder, for the client's end-to-end runs.</summary>
sealed partial class ServerProcess : IDisposable
{
    const string ReadyLine = "[ServerStartup] Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.";
    ProgramProcess process;

    /// <summary>
    /// Starts the program on the port, or without one on a free port outside the range the system
    /// hands out to sockets: a test that stops the program and starts it again on its port must not
    /// find the port taken meanwhile by some other test's socket.
    /// </summary>
    public ServerProcess(string dataDir, int port = 0, IReadOnlyDictionary<string, string>? environment = null)
    {
        DataDir = dataDir;
        for (var attempt = 1; ; attempt++)
        {
            process = Start(dataDir, port == 0 ? TestPorts.FreeOutsideEphemeralRange() : port, environment);
            if (process.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(60))) break;
            // Another test may bind the port picked between the pick and the program's own bind.
            var portTaken = process.Output.Contains(PortTakenLine, StringComparison.Ordinal);
            if (port != 0 || !portTaken || attempt == PortAttempts) throw new InvalidOperationException("the server did not get ready:\n" + process.Output);
            process.Dispose();
        }
        Port = int.Parse(ListeningLine().Match(process.Output).Groups[1].Value);
    }

    const int PortAttempts = 3;
    const string PortTakenLine = "the port is taken";

    static ProgramProcess Start(string dataDir, int port, IReadOnlyDictionary<string, string>? environment)
    {
        var env = new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = port.ToString(), ["ZAV_DATA_DIR"] = dataDir };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) env[k] = v;
        return new ProgramProcess("--server", env);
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
