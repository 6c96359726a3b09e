using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Tests.Support;

/// <summary>
/// A server world and client worlds in one process, each on a manual clock, linked by a memory
/// hub of their own and stepped together: one <see cref="Step"/> is one frame of every world, the
/// server first, so what a world sent in a frame is received in the receiver's next one. Waits
/// count frames, never the machine's clock. A feature's rig builds its worlds and managers on top
/// (as a subclass or holding one) and keeps only its own setup.
/// </summary>
public class SeaRig : IDisposable
{
    /// <summary>How long <see cref="RunUntil"/> waits when neither the rig nor the call says: 20 seconds of game time at 60 frames a second.</summary>
    public const int DefaultWaitFrames = 1200;

    static int counter;
    readonly List<World> clients = new();
    readonly List<LogEntry> log = new();
    readonly HashSet<string> worldNames = new();
    readonly WebReplyWait webReplies = new();
    readonly RoutineTaskWait routineTasks = new();
    World? server;
    bool disposed;

    /// <summary>
    /// With <paramref name="overUdp"/> the worlds talk over loopback UDP sockets instead, for the
    /// tests whose subject is the socket; <paramref name="waitFrames"/> is how long a wait lasts when its call does not say.
    /// </summary>
    public SeaRig(double frameSeconds = 1.0 / 60, bool overUdp = false, int waitFrames = DefaultWaitFrames)
    {
        FrameSeconds = frameSeconds;
        OverUdp = overUdp;
        WaitFrames = waitFrames;
        DataFolder = Path.Combine(Path.GetTempPath(), "zav-tests", $"sea-rig-{Interlocked.Increment(ref counter)}-{Guid.NewGuid():N}");
        Log.AddListener(OnLog);
    }

    public double FrameSeconds { get; }
    public bool OverUdp { get; }
    public int WaitFrames { get; }
    /// <summary>The wire of this rig's worlds; its switches delay, drop or reorder packets.</summary>
    public MemoryTransportHub Hub { get; } = new();
    /// <summary>A temporary folder of this rig, removed with it; the worlds that share it share one store file.</summary>
    public string DataFolder { get; }

    public World Server => server ?? throw new InvalidOperationException("the rig has no server world yet");
    public IReadOnlyList<World> Clients => clients;
    /// <summary>The port the server listens on in the hub.</summary>
    public int ServerPort => NetworkServer.For(Server).listenPort;

    /// <summary>
    /// A headless world on a manual clock with in-memory preferences and a unique name. Its data
    /// folder is its own inside <see cref="DataFolder"/>, or with <paramref name="sharedData"/> the
    /// one all such worlds share (a real SQLite file a server and a restarted server both open).
    /// </summary>
    public WorldOptions NewWorldOptions(string role, bool headless = true, bool sharedData = false)
    {
        var name = $"{role}-{Interlocked.Increment(ref counter)}";
        return new WorldOptions
        {
            Name = name,
            Headless = headless,
            Clock = new ManualClock(),
            Preferences = Preferences.InMemory(),
            DataPath = Path.Combine(DataFolder, sharedData ? "shared" : name),
        };
    }

    public World NewWorld(string role, bool headless = true, bool sharedData = false) => new(NewWorldOptions(role, headless, sharedData));

    /// <summary>Steps the world first in every frame; its network manager is put on the hub.</summary>
    public World UseServer(World world)
    {
        if (server != null) throw new InvalidOperationException("the rig already has a server world");
        server = Track(world);
        return world;
    }

    /// <summary>Steps the world after the server and the earlier clients; its network manager is put on the hub.</summary>
    public World UseClient(World world)
    {
        clients.Add(Track(world));
        return world;
    }

    World Track(World world)
    {
        lock (log) worldNames.Add(world.Name);
        return world;
    }

    /// <summary>Makes the manager open memory transports on this rig's hub (over UDP: sockets, as the program does).</summary>
    public void UseHub(NetworkManager manager) => manager.transportFactory = OverUdp ? null : Hub.CreateTransport;

    /// <summary>One frame of every world: the server, then each client in the order added.</summary>
    public void Step() => Step(FrameSeconds);

    /// <summary>One frame of the length given (0 holds every clock while what was sent arrives).</summary>
    public void Step(double frameSeconds) => Step(frameSeconds, frameSeconds);

    /// <summary>
    /// One frame of every world, the server's clock advancing by <paramref name="serverSeconds"/>
    /// (0 holds it, so what arrives is handled at the very game time it was sent) and the clients'
    /// by <paramref name="frameSeconds"/>; a client the rig holds back is not stepped.
    /// </summary>
    public void Step(double frameSeconds, double serverSeconds)
    {
        server?.RunFrames(1, serverSeconds);
        foreach (var client in clients)
            if (Steps(client)) client.RunFrames(1, frameSeconds);
    }

    /// <summary>Whether a client world is stepped in this frame; a rig holds one back (a half-open link that sends nothing).</summary>
    protected virtual bool Steps(World client) => true;

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames for the game time given (rounded to frames).</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>
    /// Steps until the condition holds, at most the frames given (a frame spent waiting on a web call
    /// does not count); true when it held. Frames are the rig's length unless <paramref name="frameSeconds"/>
    /// says (0 holds every clock), the server's <paramref name="serverSeconds"/> when given. Over UDP the
    /// sockets deliver on their own threads, so there the limit is the frames' game time (at least
    /// 5 seconds) on the machine's clock, stretched by <see cref="TestPatience"/>.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int? frames = null, double? frameSeconds = null, double? serverSeconds = null)
    {
        var limit = frames ?? WaitFrames;
        var length = frameSeconds ?? FrameSeconds;
        var serverLength = serverSeconds ?? length;
        if (OverUdp) return RunUntilOnTheClock(condition, TimeSpan.FromSeconds(Math.Max(5, limit * FrameSeconds)), length, serverLength);
        for (var counted = 0; counted < limit;)
        {
            Step(length, serverLength);
            if (condition()) return true;
            // A web call (an HTTP stand-in's reply) or a routine's task comes on the machine's
            // clock, not in a frame: frames that wait on one do not count.
            if (!webReplies.Wait(Worlds()) && !routineTasks.Wait(Worlds())) counted++;
        }
        return condition();
    }

    /// <summary>
    /// The frames of a wait given in seconds of game time, never fewer than the rig's wait: limits
    /// once counted on the machine's clock gave far more game time than their seconds.
    /// </summary>
    protected int WaitFramesFor(double? seconds) => seconds is { } limit ? Math.Max(WaitFrames, (int)Math.Ceiling(limit / FrameSeconds - 1e-9)) : WaitFrames;

    IEnumerable<World> Worlds() => server == null ? clients : clients.Prepend(server);

    bool RunUntilOnTheClock(Func<bool> condition, TimeSpan limit, double frameSeconds, double serverSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TestPatience.Of(limit))
        {
            Step(frameSeconds, serverSeconds);
            if (condition()) return true;
            // LiteNetLib's threads deliver on the machine's clock and signal nothing a test could wait on.
            Thread.Sleep(1);
        }
        return condition();
    }

    public void On(World world, Action action)
    {
        using (world.Enter()) action();
    }

    public T On<T>(World world, Func<T> read)
    {
        using (world.Enter()) return read();
    }

    /// <summary>A client's copy of a server object's component, or none while it has not spawned there.</summary>
    public static T? ClientCopy<T>(Component serverSide, World client) where T : Component =>
        serverSide.GetComponent<NetworkIdentity>() is { netId: > 0 } identity ? NetworkClient.For(client).FindSpawned(identity.netId)?.GetComponent<T>() : null;

    /// <summary>The server's object of a client's copy, or none.</summary>
    public T? ServerCopy<T>(Component clientSide) where T : Component =>
        clientSide.GetComponent<NetworkIdentity>() is { netId: > 0 } identity ? NetworkServer.For(Server).FindSpawned(identity.netId)?.GetComponent<T>() : null;

    /// <summary>The lines logged while the world was current, oldest first; only those of the level given if one is.</summary>
    public IReadOnlyList<string> Lines(World world, LogLevel? level = null) => Lines(world, l => level == null || l == level);

    /// <summary>The lines logged while the world was current whose level is one of those asked for, oldest first.</summary>
    public IReadOnlyList<string> Lines(World world, Func<LogLevel, bool> levels)
    {
        lock (log) return log.Where(e => e.WorldName == world.Name && levels(e.Level)).Select(e => e.Message).ToList();
    }

    void OnLog(LogEntry entry)
    {
        lock (log)
        {
            if (entry.WorldName != null && worldNames.Contains(entry.WorldName)) log.Add(entry);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.RemoveListener(OnLog);
        foreach (var world in clients.AsEnumerable().Reverse().Append(server))
        {
            try { world?.Quit(); } catch (Exception e) { Log.Warning($"[Test] quitting {world?.Name} failed: {e.Message}"); }
        }
        OnDisposed();
        try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { /* a store a failed test left open; the temporary folder is the system's to clear */ }
        GC.SuppressFinalize(this);
    }

    /// <summary>A rig built on this one releases what it holds here, after the worlds have quit.</summary>
    protected virtual void OnDisposed() { }
}
