using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zav.Engine.Tests.Http;

/// <summary>
/// A plain-http server on a loopback port that answers each request with the test's script and
/// records what it received. A request the script holds waits until the test releases it.
/// </summary>
sealed class LoopbackWebServer : IDisposable
{
    HttpListener listener = null!;
    readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackWebServer(Func<HttpListenerContext, LoopbackWebServer, Task> script)
    {
        Script = script;
        Url = StartOnFreePort();
        _ = Task.Run(Serve);
    }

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

    public string Url { get; }
    Func<HttpListenerContext, LoopbackWebServer, Task> Script { get; }

    /// <summary>"METHOD /path" of every request, and their bodies and headers in the same order.</summary>
    public ConcurrentQueue<(string line, string body, System.Collections.Specialized.NameValueCollection headers)> Requests { get; } = new();

    /// <summary>Completes when the test releases held requests.</summary>
    public Task Released => release.Task;

    public void Release() => release.TrySetResult();

    public static async Task Reply(HttpListenerContext context, int status, string body, bool chunked = false, params (string name, string value)[] headers)
    {
        context.Response.StatusCode = status;
        foreach (var (name, value) in headers) context.Response.AddHeader(name, value);
        var bytes = Encoding.UTF8.GetBytes(body);
        if (chunked) context.Response.SendChunked = true;
        else context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    async Task Handle(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        Requests.Enqueue(($"{context.Request.HttpMethod} {context.Request.Url!.AbsolutePath}", await reader.ReadToEndAsync(), context.Request.Headers));
        try { await Script(context, this); }
        catch (Exception) { context.Response.Abort(); }
    }

    public void Dispose()
    {
        Release();
        // Close alone: after a Stop, Close removes the port a second time, and the runtime, no longer
        // finding it, binds it anew to do so, which fails if another test took the port meanwhile.
        listener.Close();
    }
}
