using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A virtual X screen of this test process's own, so that its windows, screenshots and real
/// pointer clicks never meet another shard's. Started only when the run was given a display.
/// </summary>
static class PrivateDisplay
{
    const string Program = "/usr/bin/Xvfb";
    // The screen xvfb-run gives, so a window test sees the same room under either.
    static readonly string[] Arguments = ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate"];

    [DllImport("libc", SetLastError = true)] static extern int setenv(string name, string value, int overwrite);
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);

    static readonly Lock Gate = new();
    static Process? server;
    // Held for the life of the process: with -terminate the server ends when its last client
    // leaves, so it goes with this process even when the process is killed.
    static IntPtr keeper;

    public static void Start(IMessageSink log)
    {
        lock (Gate)
        {
            if (server != null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            if (!File.Exists(Program))
            {
                log.OnMessage(new DiagnosticMessage("[WindowShard] no Xvfb: the window tests share the given display"));
                return;
            }
            server = StartServer(out var display);
            keeper = XOpenDisplay(display);
            if (keeper == IntPtr.Zero) throw new InvalidOperationException($"[WindowShard] the private display {display} took no client");
            Use(display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            log.OnMessage(new DiagnosticMessage($"[WindowShard] window tests on display {display}"));
        }
    }

    static Process StartServer(out string display)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in Arguments) start.ArgumentList.Add(argument);
        var started = Process.Start(start) ?? throw new InvalidOperationException("[WindowShard] could not start Xvfb");
        // Xvfb writes its display number once it takes connections.
        var number = started.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            started.WaitForExit(5000);
            throw new InvalidOperationException("[WindowShard] Xvfb gave no display: " + started.StandardError.ReadToEnd().Trim());
        }
        started.BeginErrorReadLine();
        display = ":" + number.Trim();
        return started;
    }

    // The graphics library and the X library read the process's native environment; programs
    // the tests start read .NET's copy.
    static void Use(string display)
    {
        if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("[WindowShard] could not set DISPLAY: errno " + Marshal.GetLastPInvokeError());
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    static void Stop()
    {
        lock (Gate)
        {
            if (server == null) return;
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
            server = null;
        }
    }
}
