using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The game website's sync API on loopback: lists its pending orders for "get_pending_orders",
/// records every request with its form fields in order, drops an order once a "complete_order"
/// for it was answered with success, and can answer with an error status, hang or send a broken body.
/// </summary>
sealed class FakeGameWebsite : IDisposable
{
    HttpListener listener = null!;
    readonly object gate = new();
    readonly List<FakeOrder> pending = new();
    readonly List<FakeRequest> requests = new();
    TaskCompletionSource hold = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public FakeGameWebsite()
    {
        Port = StartOnFreePort();
        _ = Task.Run(Serve);
    }

    // HttpListener cannot bind port 0, so a free port is probed first; another test or process may
    // take it before the listener binds, in which case a fresh port is probed.
    int StartOnFreePort()
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/api/game_sync.php";

    /// <summary>The status "complete_order" is answered with.</summary>
    public int CompleteStatus { get; set; } = 200;
    /// <summary>"get_pending_orders" gets this body instead of the listing.</summary>
    public string? OrdersBody { get; set; }
    readonly HashSet<string> hung = new();

    /// <summary>Requests of the action get no answer until <see cref="Release"/>.</summary>
    public void Hang(string action)
    {
        lock (gate) hung.Add(action);
    }

    /// <summary>New requests of the action are answered again; those hanging go on hanging.</summary>
    public void StopHanging(string action)
    {
        lock (gate) hung.Remove(action);
    }


    public void Add(int id, string account, int amount, string type)
    {
        lock (gate) pending.Add(new FakeOrder(id, account, amount, type));
    }

    public IReadOnlyList<int> PendingIds { get { lock (gate) return pending.Select(o => o.id).ToList(); } }

    public IReadOnlyList<FakeRequest> Requests { get { lock (gate) return requests.ToList(); } }

    public IReadOnlyList<FakeRequest> Of(string action) => Requests.Where(r => r.Action == action).ToList();

    /// <summary>Waits until the action was asked at least that many times; woken by each request.</summary>
    public bool WaitFor(string action, int count, TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (requests.Count(r => r.Action == action) < count)
            {
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Answers the hung requests and stops hanging.</summary>
    public void Release()
    {
        lock (gate)
        {
            hung.Clear();
            hold.TrySetResult();
            hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var fields = ParseForm(body);
            var action = fields.FirstOrDefault(f => f.Key == "action").Value ?? "";
            Task wait;
            lock (gate)
            {
                requests.Add(new FakeRequest(action, fields, context.Request.Headers["User-Agent"], context.Request.Url?.AbsolutePath ?? ""));
                Monitor.PulseAll(gate);
                wait = hung.Contains(action) ? hold.Task : Task.CompletedTask;
            }
            await wait;
            var (status, reply) = Reply(action, fields);
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(reply);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException) { }
    }

    (int, string) Reply(string action, List<KeyValuePair<string, string>> fields)
    {
        lock (gate)
        {
            switch (action)
            {
                case "get_pending_orders":
                    return (200, OrdersBody ?? JsonSerializer.Serialize(new { success = true, orders = pending }));
                case "complete_order":
                    if (CompleteStatus == 200)
                        pending.RemoveAll(o => o.id.ToString() == fields.First(f => f.Key == "order_id").Value);
                    return (CompleteStatus, """{"success":true}""");
                default:
                    return (200, """{"success":true}""");
            }
        }
    }

    static List<KeyValuePair<string, string>> ParseForm(string body) => body.Length == 0 ? new() : body.Split('&')
        .Select(pair => pair.Split('=', 2))
        .Select(p => new KeyValuePair<string, string>(Decode(p[0]), p.Length > 1 ? Decode(p[1]) : ""))
        .ToList();

    static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    public void Dispose()
    {
        Release();
        listener.Close();
    }
}

sealed record FakeOrder(int id, string account, int amount, string type);

/// <summary>A request the fake website got: its action, its form fields in order, its User-Agent and its path.</summary>
sealed record FakeRequest(string Action, List<KeyValuePair<string, string>> Fields, string? UserAgent, string Path)
{
    public string Field(string name) => Fields.First(f => f.Key == name).Value;
}
