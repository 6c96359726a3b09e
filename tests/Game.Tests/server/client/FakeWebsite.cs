using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zav.Game.Tests.Client;

/// <summary>The game's website on a loopback port: "/api/verify.php" answers each form post with the reply the test queued (a body, a status, a redirect).</summary>
sealed class FakeWebsite : IDisposable
{
    HttpListener listener = null!;
    readonly ConcurrentQueue<(string body, int status, string? location)> replies = new();
    readonly CancellationTokenSource stop = new();

    public FakeWebsite()
    {
        Url = StartOnFreePort();
        _ = Task.Run(Serve);
    }

    public string Url { get; }
    public ConcurrentQueue<string> Forms { get; } = new();

    public void Reply(string body, int status = 200, string? location = null) => replies.Enqueue((body, status, location));

    // HttpListener cannot bind port 0, so a free port is probed first; another process may take it
    // before the listener binds, in which case a fresh port is probed.
    string StartOnFreePort()
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var url = $"http://127.0.0.1:{port}";
            listener = new HttpListener();
            listener.Prefixes.Add(url + "/");
            try
            {
                listener.Start();
                return url;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            Forms.Enqueue(context.Request.Url!.AbsolutePath + "?" + await reader.ReadToEndAsync());
            var (text, status, location) = replies.TryDequeue(out var reply) ? reply : ("{}", 200, null);
            var body = Encoding.UTF8.GetBytes(text);
            context.Response.StatusCode = status;
            if (location != null) context.Response.RedirectLocation = location;
            context.Response.ContentType = "text/html; charset=utf-8";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Close alone: after a Stop, Close removes the port a second time, and the runtime, no longer
        // finding it, binds it anew to do so, which fails if another test took the port meanwhile.
        listener.Close();
    }
}
