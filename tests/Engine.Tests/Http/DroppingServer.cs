/*
 * Gives HTTP tests a peer that breaks off: a background loop accepts one connection at a time,
 * answers with fixed bytes and closes, until Dispose stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zav.Engine.Tests.Http;

/// <summary>A loopback socket that reads each request and then closes the connection after writing the given bytes.</summary>
sealed class DroppingServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public DroppingServer(string partialReply)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(async () =>
        {
            while (true)
            {
                Socket socket;
                // Stopping the listener makes the pending accept throw, which ends the loop.
                try { socket = await listener.AcceptSocketAsync(); }
                catch (Exception) { return; }
                var buffer = new byte[4096];
                await socket.ReceiveAsync(buffer);
                await socket.SendAsync(Encoding.ASCII.GetBytes(partialReply));
                // A zero linger time makes Close reset the connection instead of ending it in
                // order.
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
        });
    }

    public string Url { get; }

    public void Dispose() => listener.Stop();
}
