using System.Diagnostics;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A private session bus with an unlocked credential store on it (the desktop keyring's secrets
/// service in a throw-away home folder), for the tests of the remembered password. Both processes
/// are this test's own and end with it.
/// </summary>
sealed class SecretServiceSession : IDisposable
{
    readonly Process bus;
    Process? keyring;
    readonly string home = Path.Combine(Path.GetTempPath(), "zav-keyring-" + Guid.NewGuid().ToString("N"));

    public static bool Available => File.Exists("/usr/bin/dbus-daemon") && File.Exists("/usr/bin/gnome-keyring-daemon");

    public SecretServiceSession()
    {
        Directory.CreateDirectory(home);
        bus = Start("dbus-daemon", ["--session", "--nofork", "--print-address=1"], redirectInput: false);
        Address = bus.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the session bus printed no address");
        // Now and then the keyring never registers its service; a fresh daemon on the same bus does.
        var failures = new List<string>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            keyring = StartKeyring();
            if (WaitForService(TimeSpan.FromSeconds(20))) return;
            failures.Add(StopKeyring(keyring));
        }
        keyring = null;
        throw new InvalidOperationException("the credential store did not come up on the session bus: " + string.Join(" | ", failures));
    }

    Process StartKeyring()
    {
        var started = Start("gnome-keyring-daemon", ["--foreground", "--unlock", "--components=secrets"], redirectInput: true);
        started.StandardInput.Write("zav-test");
        started.StandardInput.Close();
        return started;
    }

    static string StopKeyring(Process process)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        var said = process.StandardError.ReadToEnd().Trim();
        process.Dispose();
        return said.Length == 0 ? "(the keyring said nothing)" : said;
    }

    public string Address { get; }

    Process Start(string program, string[] arguments, bool redirectInput)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = redirectInput, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["XDG_RUNTIME_DIR"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address ?? "";
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
    }

    // One call on the private bus; its reply, or "" when it failed.
    string Send(params string[] call)
    {
        using var probe = Process.Start(new ProcessStartInfo("dbus-send", ["--session", "--print-reply", .. call])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, Environment = { ["DBUS_SESSION_BUS_ADDRESS"] = Address } })!;
        var reply = probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        return probe.ExitCode == 0 ? reply : "";
    }

    bool WaitForService(TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TestPatience.Of(limit))
        {
            // Ready once the default collection exists and is unlocked (the keyring makes it after it answers).
            // Asked only once our keyring holds the name: a call to a name nobody holds makes the bus start
            // a keyring of its own, locked, which then refuses ours ("another secret service is running").
            if (Send("--dest=org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus.NameHasOwner", "string:org.freedesktop.secrets").Contains("boolean true", StringComparison.Ordinal)
                && Send("--dest=org.freedesktop.secrets", "/org/freedesktop/secrets/aliases/default", "org.freedesktop.DBus.Properties.Get", "string:org.freedesktop.Secret.Collection", "string:Locked").Contains("boolean false", StringComparison.Ordinal))
                return true;
            // The keyring is a separate program that announces nothing; it is asked again a moment later.
            Thread.Sleep(100);
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var process in new[] { keyring, bus })
        {
            if (process == null) continue;
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }
}
