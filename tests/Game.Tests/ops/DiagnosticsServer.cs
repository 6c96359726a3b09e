using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// A headless server world on a manual clock whose networking server listens on loopback, without
/// the world scene: enough for the recorders, which look only at the world and its server.
/// </summary>
sealed class DiagnosticsServer : IDisposable
{
    public DiagnosticsServer(bool listen = true)
    {
        Store = new StoreTestWorld();
        if (listen) On(() => Assert.True(NetworkServer.For(World).Listen(0, "127.0.0.1")));
    }

    public StoreTestWorld Store { get; }
    public World World => Store.World;
    public IReadOnlyList<string> Lines => Store.Lines;
    public string LogsPath => World.LogsPath;

    public void On(Action action)
    {
        using (World.Enter()) action();
    }

    public T On<T>(Func<T> read)
    {
        using (World.Enter()) return read();
    }

    /// <summary>Frames of one real second each, so captures reach their marks in a few frames.</summary>
    public void RunSeconds(int seconds) => World.RunFrames(seconds, 1.0);

    public void StopServer() => On(() => NetworkServer.For(World).Shutdown());

    public void Dispose()
    {
        StopServer();
        // The data folder's parent is the test's own folder: its "logs" go with it.
        Store.Dispose();
    }
}
