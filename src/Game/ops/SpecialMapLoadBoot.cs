using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Hosting;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Game.Server;

namespace Zav.Game.Ops;

/// <summary>
/// The program's boot step for a command line with "-smlt-role": in a development build it makes
/// the harness before the world scene (and its network manager) loads and runs that one world
/// until the run is over; any other build refuses with exit code 89.
/// </summary>
public static class SpecialMapLoadBoot
{
    /// <summary>Runs the requested load test and gives the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, bool developmentBuild, CancellationToken stop)
    {
        if (!developmentBuild)
        {
            Log.Error(SpecialMapLoadTest.Tag + SpecialMapLoadTest.DevelopmentBuildRequiredText);
            return SpecialMapLoadTest.ExitNotDevelopmentBuild;
        }
        SpecialMapLoadTestOptions options;
        try { options = SpecialMapLoadTestOptions.Parse(args, Environment.GetEnvironmentVariable(SpecialMapLoadTestOptions.PasswordVariable)); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error(SpecialMapLoadTest.Tag + e.Message);
            return SpecialMapLoadTest.ExitFailed;
        }
        return RunWorld(options, stop);
    }

    static int RunWorld(SpecialMapLoadTestOptions options, CancellationToken stop)
    {
        if (options.IsServer)
        {
            DedicatedServerAnimation.ResetStatics();
            DedicatedServerAnimation.Initialize();
        }
        else YieldToTheServer();
        // A windowless client is a headless world: no window is opened, the graphics library is never
        // loaded, and the purely visual components (bars, wakes, billboards) switch themselves off.
        var world = options.IsServer ? GameWorlds.CreateServer() : GameWorlds.CreateClient(new WorldOptions { Preferences = Preferences.InMemory(), Headless = true });
        SpecialMapLoadTest.MarkRequested(world);
        SpecialMapLoadTest harness;
        try
        {
            harness = SpecialMapLoadTest.Activate(world, options);
            world.LoadScene(GameWorlds.WorldSceneName);
            // The server watches itself as a dedicated one does, so its own work per frame is on record beside the gaps.
            if (options.IsServer) ServerDiagnosticCaptures.Install(world);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error(SpecialMapLoadTest.Tag + e.Message);
            world.Quit();
            return SpecialMapLoadTest.ExitFailed;
        }
        FrameLoop.Run([world], () => harness.FrameRate, stop, () => !world.QuitRequested);
        world.Quit();
        return harness.ExitCode ?? SpecialMapLoadTest.ExitFailed;
    }

    // A client is a load generator that usually shares the server's machine with a hundred others:
    // below normal priority it takes what the server it measures leaves. Set before the network
    // threads start, so they inherit it.
    static void YieldToTheServer()
    {
        try { Process.GetCurrentProcess().PriorityClass = ProcessPriorityClass.BelowNormal; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException or InvalidOperationException)
        {
            Log.Warning(SpecialMapLoadTest.Tag + "could not lower the client's priority: " + e.Message);
        }
    }
}
