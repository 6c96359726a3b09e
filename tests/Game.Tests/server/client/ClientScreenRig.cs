using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The client program's world with its sign-in screens, on a manual clock, driven like a player:
/// pointer and keyboard through the UI's input, one frame per step. Without a window it only lays
/// out and records; with one (under Xvfb) it draws and keeps screenshots. Other worlds (an
/// in-process server) can be stepped with it.
/// </summary>
sealed class ClientScreenRig : IDisposable
{
    static int counter;
    readonly ConcurrentQueue<(double at, LogEntry entry)> entries = new();
    readonly List<World> alsoStepped = new();
    readonly WebReplyWait webReplies = new();
    readonly RoutineTaskWait routineTasks = new();
    readonly string dataPath;
    MemoryTransportHub? hub;

    public ClientScreenRig(Preferences? preferences = null, IReadOnlyDictionary<string, string>? environment = null, Func<World, ClientWindow>? window = null, string? name = null, bool host = false, bool hud = false)
    {
        Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Name = name ?? $"client-screens-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}";
        Preferences = preferences ?? Preferences.InMemory();
        dataPath = Path.Combine(Path.GetTempPath(), "zav-tests", Name);
        var options = new WorldOptions { Name = Name, Clock = Clock, Preferences = Preferences, DataPath = dataPath };
        World = host ? GameWorlds.CreateHost(options) : GameWorlds.CreateClient(options);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) World.EnvironmentOverrides[key] = value;
        // The clock is stepped far faster than real time: a slow loopback reply must not pass for a silent website.
        WebAccess.For(World).TimeoutsAlsoWaitForRealTime = true;
        Log.AddListener(OnEntry);
        Window = window?.Invoke(World);
        if (Window != null) Game.Model.GameModelStartup.AttachWindow(World, Window);
        World.LoadScene(GameWorlds.WorldSceneName);
        using (World.Enter())
        {
            Ui = UiSystem.Of(World);
            if (Window == null) Ui.ScreenSize = new Vector2(1280, 720);
            Ui.InputSource = null;
            Ui.Input.Clipboard = new MemoryClipboard();
            Scene = LoginScene.Build()!;
            if (hud) Hud = Game.UI.HudScene.Build();
        }
        Frame(2);
    }

    public string Name { get; }
    public World World { get; }
    public ManualClock Clock { get; }
    public Preferences Preferences { get; }
    public ClientWindow? Window { get; }
    public UiSystem Ui { get; }
    public LoginScene Scene { get; }
    /// <summary>The HUD, when the rig was asked to build it.</summary>
    public Game.UI.HudScene? Hud { get; }
    public UiInput Input => Ui.Input;

    public NetworkManagerMMO Manager { get { using (World.Enter()) return NetworkManagerMMO.singleton!; } }
    public NetworkAuthenticatorMMO Auth => (NetworkAuthenticatorMMO)Manager.authenticator!;

    void OnEntry(LogEntry e)
    {
        if (e.WorldName == Name) entries.Enqueue((Clock.RealSeconds, e));
    }

    public IReadOnlyList<string> Lines => entries.Select(e => e.entry.Message).ToList();

    /// <summary>The lines with the time of this client's clock at which they were written.</summary>
    public IReadOnlyList<(double at, string line)> TimedLines => entries.Select(e => (e.at, e.entry.Message)).ToList();

    /// <summary>Steps another world (an in-process server on loopback) after every frame of this one.</summary>
    public void StepWith(World other) => alsoStepped.Add(other);

    /// <summary>
    /// Steps the scripted server after every frame of this one and connects over its memory hub:
    /// what either side sent in a frame arrives in the other's next one, so waits count frames.
    /// </summary>
    public void StepWith(FakeGameServer server) => StepWith(server.World, server.Hub);

    /// <summary>Steps the server world after every frame of this one and connects to it over the hub it listens on.</summary>
    public void StepWith(World server, MemoryTransportHub serversHub)
    {
        StepWith(server);
        hub = serversHub;
        using (World.Enter()) NetworkManagerMMO.singleton!.transportFactory = hub.CreateTransport;
    }

    /// <summary>Raised after every frame, for tests that watch a screen change over time.</summary>
    public event Action? Stepped;

    public void Frame(int frames = 1, double seconds = 1.0 / 30)
    {
        for (var i = 0; i < frames; i++)
        {
            KeepBehindRealTime(seconds);
            Clock.Advance(seconds);
            World.Tick();
            foreach (var other in alsoStepped)
                if (!other.IsQuitting) other.RunFrames(1, seconds);
            Stepped?.Invoke();
        }
    }

    /// <summary>
    /// Steps until the condition holds or the time runs out. Over loopback it sleeps a moment between
    /// frames, so sockets deliver, and the time is real; on a memory hub it is that many seconds of frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 15, double frameSeconds = 1.0 / 30)
    {
        if (hub != null) return StepFramesUntil(condition, (int)Math.Ceiling(realSeconds / (frameSeconds > 0 ? frameSeconds : 1.0 / 30)), frameSeconds);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(realSeconds))
        {
            Frame(1, frameSeconds);
            if (condition()) return true;
            // The server is a separate program behind a real socket: its packets come on the machine's clock.
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Facing a server program, whose clock is the machine's, this clock must never run faster than
    /// real time: the client reads the server's clock as its own plus the offset its last ping
    /// measured, so a clock that runs faster between pings reads the server's clock ahead of it and
    /// sends requests into the server's waits, which drop them. Over the span since this rig's last
    /// frame (in which another rig may have stepped this world too), the clock waits for real time
    /// to catch up; it may fall behind, as a slow machine's client does, and is not made to catch up.
    /// </summary>
    void KeepBehindRealTime(double frameSeconds)
    {
        if (!FacesProgramClock) return;
        var real = sinceLastFrame.Elapsed.TotalSeconds;
        var ahead = double.IsNaN(clockAtLastFrame) ? 0 : Clock.RealSeconds + frameSeconds - clockAtLastFrame - real;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        sinceLastFrame.Restart();
        clockAtLastFrame = Clock.RealSeconds + frameSeconds;
    }

    readonly Stopwatch sinceLastFrame = new();
    double clockAtLastFrame = double.NaN;

    /// <summary>Connected or connecting over a real socket, with no server world stepped on this manual clock: the server keeps real time.</summary>
    bool FacesProgramClock => hub == null && Manager.Client.active && !World.IsServer && !alsoStepped.Any(w => w.IsServer);

    bool StepFramesUntil(Func<bool> condition, int frames, double frameSeconds)
    {
        for (var counted = 0; counted < frames;)
        {
            Frame(1, frameSeconds);
            if (condition()) return true;
            // A web call (a stand-in's reply) or a task a routine waits on (a file read off the
            // main thread) comes on the machine's clock, not in a frame: frames that wait on one do not count.
            var worlds = alsoStepped.Append(World);
            if (!webReplies.Wait(worlds) && !routineTasks.Wait(worlds)) counted++;
        }
        return condition();
    }

    /// <summary>
    /// Steps with this client's clock keeping pace with real time, for runs in which the transport's
    /// own real-time time-outs meet the game's timers, until the condition holds or the time runs out.
    /// A frame is at most the given length: the clock then falls behind real time rather than jump.
    /// </summary>
    public bool StepInRealTimeUntil(Func<bool> condition, double realSeconds, double maxFrameSeconds = double.PositiveInfinity)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(realSeconds))
        {
            // This clock keeps pace with the machine's: a frame is the real time that passed.
            Thread.Sleep(10);
            var now = watch.Elapsed.TotalSeconds;
            Frame(1, Math.Min(now - last, maxFrameSeconds));
            last = now;
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>
    /// Steps in real time until the server has answered a clock ping sent after this call. Frames on the
    /// manual clock run faster or slower than a server program's real time, so before this the client's
    /// estimate of the server clock can be seconds off and a server timer look long over or not begun.
    /// </summary>
    public bool CatchUpWithServerClock(double realSeconds = 10)
    {
        var statistics = Manager.Client.statistics;
        var pingsSent = Messages(statistics.Sent, nameof(NetworkPingMessage));
        return StepInRealTimeUntil(() => Messages(statistics.Received, nameof(NetworkPongMessage)) > pingsSent, realSeconds);
    }

    static long Messages(IReadOnlyDictionary<string, MessageTraffic> traffic, string message) =>
        traffic.TryGetValue(message, out var counted) ? counted.Messages : 0;

    /// <summary>Steps for a span of this client's clock, in frames of the given length.</summary>
    public void StepFor(double seconds, double frameSeconds = 1.0 / 30)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frameSeconds)
        {
            Frame(1, frameSeconds);
            // Over loopback the sockets' threads deliver on the machine's clock; a hub delivers in the next frame.
            if (hub == null) Thread.Sleep(1);
        }
    }

    /// <summary>Runs inside this client's world (building test UI, reading its state).</summary>
    public T OnWorld<T>(Func<T> action)
    {
        using (World.Enter()) return action();
    }

    public Vector2 CenterOf(Component c)
    {
        using (World.Enter()) Ui.UpdateCanvases();
        return ((RectTransform)c.Transform).ScreenRect.Center;
    }

    public void Click(Component target)
    {
        var at = CenterOf(target);
        Input.MousePosition = at;
        Frame();
        Input.SetButton(PointerButton.Left, true);
        Frame();
        Input.SetButton(PointerButton.Left, false);
        Frame();
    }

    /// <summary>Presses on the component, moves to the point in steps and releases there.</summary>
    public void Drag(Component from, Vector2 to, PointerButton button = PointerButton.Left, int steps = 5)
    {
        var start = CenterOf(from);
        Input.MousePosition = start;
        Frame();
        Input.SetButton(button, true);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.MousePosition = Vector2.Lerp(start, to, i / (float)steps);
            Frame();
        }
        Input.SetButton(button, false);
        Frame();
    }

    /// <summary>Clicks into the field, selects what it holds and types over it.</summary>
    public void Type(InputField field, string text)
    {
        Click(field);
        using (World.Enter()) field.SetTextWithoutNotify("");
        Input.TypeText(text);
        Frame();
    }

    /// <summary>The next drawn frame as a PNG in the test output's "artefacts" folder (needs a window).</summary>
    public string Shot(string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "artefacts", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var capture = Window!.CaptureNextFrame(path);
        Frame(2);
        return path;
    }

    public void Dispose()
    {
        Log.RemoveListener(OnEntry);
        World.Quit();
        Window?.Dispose();
        if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true);
    }
}
