using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Zav.Game.Tests.App;

/// <summary>Runs the built program (src/App) as a separate process, as a player or operator would.</summary>
sealed class ProgramProcess : IDisposable
{
    /// <summary>
    /// Every program still running, ended when the test process exits: a test class whose
    /// constructor fails after starting one is never disposed, and its server went on running
    /// (and spending a core's share) long after the test run.
    /// </summary>
    static readonly ConcurrentDictionary<ProgramProcess, byte> running = new();

    static ProgramProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var program in running.Keys) program.Dispose();
    };

    readonly Process process;
    readonly StringBuilder output = new();
    readonly object gate = new();
    int streamsEnded;

    public ProgramProcess(string arguments, IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        // Started through env with the default signal actions: a test run launched as a background
        // job inherits an ignored SIGINT, which the program would keep, as an operator's would not.
        var start = new ProcessStartInfo("env", $"--default-signal=INT,TERM dotnet \"{ProgramPath()}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        process = new Process { StartInfo = start };
        process.Start();
        running[this] = 0;
        // Each stream on a thread of its own: a test run that keeps the thread pool busy would
        // otherwise hand the program's lines to a waiting test seconds after they were printed.
        Read(process.StandardOutput, "stdout");
        Read(process.StandardError, "stderr");
    }

    void Read(StreamReader stream, string name) =>
        new Thread(() =>
        {
            try
            {
                while (stream.ReadLine() is { } line) Append(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            Append(null);
        }) { IsBackground = true, Name = $"program {process.Id} {name}" }.Start();

    public int Id => process.Id;

    public string Output { get { lock (gate) return output.ToString(); } }

    /// <summary>A line or the end of a stream: what a wait for output wakes on.</summary>
    void Append(string? line)
    {
        lock (gate)
        {
            if (line == null) streamsEnded++;
            else output.AppendLine(line);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until a line containing the text was printed; woken by each line, so it sees one as soon
    /// as it comes. Once the program has ended, its last lines are waited for: both streams' ends.
    /// </summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(TestPatience.Of(timeout).TotalSeconds * Stopwatch.Frequency);
        var searchedUpTo = 0;
        lock (gate)
        {
            while (true)
            {
                if (Holds(text, ref searchedUpTo)) return true;
                if (streamsEnded == 2) return false;
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
    }

    /// <summary>Whether the output past what was already searched (and the text's length before it) holds the text.</summary>
    bool Holds(string text, ref int searchedUpTo)
    {
        var from = Math.Max(0, searchedUpTo - text.Length);
        var found = output.ToString(from, output.Length - from).Contains(text, StringComparison.Ordinal);
        searchedUpTo = output.Length;
        return found;
    }

    /// <summary>The program's last lines: both streams read to their end (or the time is up).</summary>
    void WaitForStreamsToEnd(TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (streamsEnded < 2)
            {
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero) return;
                Monitor.Wait(gate, left);
            }
        }
    }

    public void SendSignal(string signal)
    {
        using var kill = Process.Start("kill", $"-{signal} {process.Id}");
        kill.WaitForExit();
    }

    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(TestPatience.Of(timeout))) return null;
        WaitForStreamsToEnd(TestPatience.Of(TimeSpan.FromSeconds(10)));
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!running.TryRemove(this, out _)) return;
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    /// <summary>The checkout the tests were built from: the folder above them that holds Zav.sln.</summary>
    public static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Zav.sln"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException("the repository root (Zav.sln) was not found");
    }

    /// <summary>The program built beside the tests in the same configuration.</summary>
    static string ProgramPath()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        var path = Path.Combine(RepositoryRoot(), "src", "App", "bin", configuration, framework, "zav.dll");
        if (!File.Exists(path)) throw new InvalidOperationException($"build the program first: {path} is missing");
        return path;
    }
}
