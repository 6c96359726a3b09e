namespace Zav.Game.Tests.Client;

/// <summary>
/// The server program started again on its port on a thread of its own, while the test steps the
/// client that keeps trying to reconnect. A start that fails fails the test where it is joined; thrown
/// on a thread of its own it would end the whole test process.
/// </summary>
sealed class ServerRestart : IDisposable
{
    readonly Thread thread;
    ServerProcess? started;
    Exception? failure;
    bool handedOver;

    public ServerRestart(string dataDir, int port, IReadOnlyDictionary<string, string>? environment = null)
    {
        thread = new Thread(() =>
        {
            try { started = new ServerProcess(dataDir, port, environment); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "server-restart" };
        thread.Start();
    }

    /// <summary>Waits for the start and hands the running program over to the caller.</summary>
    public ServerProcess Join()
    {
        thread.Join();
        if (failure != null) throw new InvalidOperationException($"the server did not start again on its port: {failure.Message}", failure);
        handedOver = true;
        return started!;
    }

    /// <summary>Waits for the start; a program not handed over is stopped.</summary>
    public void Dispose()
    {
        thread.Join();
        if (!handedOver) started?.Dispose();
    }
}
