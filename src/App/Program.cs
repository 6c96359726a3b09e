/*
 * Turns the command line into one kind of run and its outcome into the process's exit code. Main
 * settles help and unknown options before any world exists, then hands over to the load test, the
 * headless server or the window. The server and window runs share one shape: make a world, load
 * its scene, run frames until a token is cancelled or a quit is asked for, then quit the world.
 */
using System.Runtime.InteropServices;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Hosting;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Server.Client;

namespace Zav.App;

public static class Program
{
    public const int ExitBadCommandLine = 2;
    public const int ExitCannotListen = 3;

    public static int Main(string[] args)
    {
        CommandLine.Set(args);
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(HelpText.Text);
            return 0;
        }
        // Judges two-dash arguments only: --sever ends with code 2, while -zav- and -smlt- options
        // start with one dash and pass unreported.
        var unknownMode = args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--server" or "--host"));
        if (unknownMode != null)
        {
            Console.Error.WriteLine($"[Program] unknown option {unknownMode}; see --help");
            return ExitBadCommandLine;
        }
        // The order settles combined modes: a load test goes before --server, and --server with
        // --host runs headless.
        if (SpecialMapLoadTestOptions.IsRequested(args)) return RunLoadTest(args);
        if (args.Contains("--server")) return RunServer();
        return RunWindowed(host: args.Contains("--host"));
    }

    static int RunServer()
    {
        DedicatedServerAnimation.ResetStatics();
        DedicatedServerAnimation.Initialize();
        var world = GameWorlds.CreateServer();
        using var stop = new CancellationTokenSource();
        // Cancel = true holds back the signal's default action, which would end the process at
        // once; the cancelled token ends the frame loop instead, so the shutdown steps after it
        // still run.
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; stop.Cancel(); });

        Log.Info($"[Server] starting headless server; data folder {world.DataPath}");
        world.LoadScene(GameWorlds.WorldSceneName);
        ServerDiagnosticCaptures.Install(world);
        if (!GameWorlds.StartServer(world))
        {
            // A server no client can reach must not look alive to its supervisor.
            Log.Error("[Server] the network port could not be opened; stopping");
            world.Quit();
            return ExitCannotListen;
        }
        Log.Info("[Server] running; stop with Ctrl+C or SIGTERM");
        NetworkManagerMMO manager;
        // The singleton is read inside the world's scope, after the server has started, and kept
        // in a local for the loop's rate callback.
        using (world.Enter()) manager = NetworkManagerMMO.singleton!;
        FrameLoop.Run([world], () => manager.sendRate, stop.Token, () => !world.QuitRequested);
        Log.Info("[Server] stopping");
        GameWorlds.StopServer(world);
        world.Quit();
        Log.Info("[Server] stopped cleanly");
        return 0;
    }

    static int RunLoadTest(string[] args)
    {
        using var stop = new CancellationTokenSource();
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; stop.Cancel(); });
        // The test's own result becomes the exit code.
        return SpecialMapLoadBoot.Run(args, SpecialMapLoadTest.DevelopmentBuild, stop.Token);
    }

    static int RunWindowed(bool host)
    {
        var world = host ? GameWorlds.CreateHost() : GameWorlds.CreateClient();
        int msaa;
        // Read before the window is made, because the sample count is part of its options.
        using (world.Enter()) msaa = ClientSettings.StoredAntiAliasing();
        using var window = new ClientWindow(world, new WindowOptions { Title = host ? "Zav (host)" : "Zav", Msaa = msaa });
        GameModelStartup.AttachWindow(world, window);
        world.LoadScene(GameWorlds.WorldSceneName);
        // The window opens on the login screen; in host mode its Host button starts server and client.
        using (world.Enter())
        {
            LoginScene.Build();
            Zav.Game.UI.HudScene.Build();
            Zav.Game.UI.ClientUiAudio.Boot(window);
        }
        using var stop = new CancellationTokenSource();
        // e.Cancel keeps the process alive on Ctrl+C, so this way out also reaches world.Quit
        // below, as closing the window does.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        FrameLoop.Run([world], () => window.FrameRateCap, stop.Token, () => !window.CloseRequested && !ClientApplication.QuitRequested(world), window.PollInputBetweenFrames);
        world.Quit();
        return 0;
    }
}
