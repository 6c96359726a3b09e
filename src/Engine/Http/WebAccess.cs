using System.Diagnostics;
using Zav.Engine.Core;

namespace Zav.Engine.Http;

/// <summary>
/// A world's HTTP client: one connection pool for the world's calls, a handler that tests may
/// replace with their own, and the calls' time-outs, which run on the world's real-time clock
/// (so a test steps a 15-second time-out in frames). A call that times out ends on the frame its
/// deadline passes. Calls still running when the world quits are aborted.
/// </summary>
public sealed class WebAccess
{
    static readonly WorldLocal<WebAccess?> accesses = new();

    readonly World world;
    readonly List<(WebCall call, double deadline, long startedAt)> running = new();
    HttpMessageHandler? handler;
    bool ownsHandler;
    HttpClient? client;

    WebAccess(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.PreUpdate, CheckDeadlines);
        world.Quitting += Shutdown;
    }

    public static WebAccess For(World world)
    {
        var existing = accesses.Get(world);
        if (existing != null) return existing;
        var created = new WebAccess(world);
        accesses.Set(world, created);
        return created;
    }

    public static WebAccess Current => For(World.Current);

    /// <summary>Calls started and not yet seen finished by a frame.</summary>
    public int RunningCount => running.Count;

    /// <summary>The calls of <see cref="RunningCount"/>, for a caller that waits on their completions.</summary>
    public IEnumerable<WebCall> RunningCalls => running.Select(entry => entry.call);

    /// <summary>
    /// A call then times out only once its time has also passed on the machine's own clock. Tests
    /// step their worlds' clocks far faster than real time; with this set, a loopback reply that a
    /// busy machine is slow to deliver is not taken for a silent service, while a test of the
    /// time-out itself leaves it off and steps the time-out in frames.
    /// </summary>
    public bool TimeoutsAlsoWaitForRealTime { get; set; }

    /// <summary>
    /// Sends this world's later calls through the given handler (a test's own, trusting its own
    /// certificate); the caller keeps it and disposes it. Redirects stay off on the platform's
    /// handlers.
    /// </summary>
    public void UseHandler(HttpMessageHandler replacement)
    {
        DisposeClient();
        NoRedirects(replacement);
        handler = replacement;
        ownsHandler = false;
    }

    internal void Start(WebCall call)
    {
        client ??= MakeClient();
        running.Add((call, world.Clock.RealtimeSinceStartup + call.TimeoutSeconds, Stopwatch.GetTimestamp()));
        call.Begin(client);
    }

    HttpClient MakeClient()
    {
        if (handler == null)
        {
            handler = new SocketsHttpHandler { AllowAutoRedirect = false };
            ownsHandler = true;
        }
        // Time-outs are the calls' own, on the world's clock.
        return new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    static void NoRedirects(HttpMessageHandler candidate)
    {
        try
        {
            switch (candidate)
            {
                case SocketsHttpHandler sockets: sockets.AllowAutoRedirect = false; break;
                case HttpClientHandler classic: classic.AllowAutoRedirect = false; break;
            }
        }
        catch (InvalidOperationException) { /* already in use: its setting stands */ }
    }

    void CheckDeadlines()
    {
        if (running.Count == 0) return;
        var now = world.Clock.RealtimeSinceStartup;
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var (call, deadline, startedAt) = running[i];
            if (!call.IsDone && now >= deadline && RealTimePassed(call, startedAt)) call.Cancel(WebCall.TimeoutError);
            if (call.IsDone) running.RemoveAt(i);
        }
    }

    bool RealTimePassed(WebCall call, long startedAt) =>
        !TimeoutsAlsoWaitForRealTime || Stopwatch.GetElapsedTime(startedAt).TotalSeconds >= call.TimeoutSeconds;

    void Shutdown()
    {
        foreach (var (call, _, _) in running) call.Abort();
        running.Clear();
        DisposeClient();
    }

    void DisposeClient()
    {
        client?.Dispose();
        client = null;
        if (!ownsHandler) return;
        handler?.Dispose();
        handler = null;
        ownsHandler = false;
    }
}
