using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// The identity service and the game's website on 127.0.0.1, in-process on Kestrel, over TLS with
/// a self-signed certificate that only <see cref="Handler"/> trusts (and on a plain-http port).
/// It publishes the signing certificates with a scripted Cache-Control and plays the website's
/// game-sync API with scripted replies, recording every request. The handler connects whatever
/// host a request names to this stand-in, so addresses look like the real ones and a request to
/// an address the server must not use would still arrive here and be seen. The identity service's
/// sign-in endpoints and the website's verification request are in the other half of the class.
/// </summary>
sealed partial class IdentityStandIn : IDisposable
{
    public const string KeysUrl = "https://identity.zav.test/certs";
    public const string GameSyncUrl = "https://zav.test/api/game_sync.php";
    public const string GameSyncKey = "game-sync-key-of-the-stand-in-0123456789";

    readonly WebApplication app;
    readonly X509Certificate2 certificate = MakeCertificate();
    readonly ConcurrentQueue<Reply> gameSyncReplies = new();
    readonly List<SocketsHttpHandler> handlers = new();
    // Held replies end when the stand-in stops, so a test that fails before releasing one does not stall the shutdown.
    readonly TaskCompletionSource stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly int tlsPort;
    readonly int plainPort;

    /// <summary>A scripted answer: status and body, or a connection dropped, or held until the test releases it.</summary>
    public sealed record Reply(int Status = 200, string Body = "{}", string? CacheControl = null, bool Drop = false, TaskCompletionSource? Hold = null);

    public IdentityStandIn()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate));
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        app = builder.Build();
        app.Run(Serve);
        app.StartAsync().GetAwaiter().GetResult();
        var ports = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => (tls: a.StartsWith("https", StringComparison.Ordinal), port: new Uri(a).Port)).ToList();
        tlsPort = ports.Single(p => p.tls).port;
        plainPort = ports.Single(p => !p.tls).port;
    }

    /// <summary>The plain-http port, for addresses on this machine ("http://127.0.0.1:port/...").</summary>
    public int PlainPort => plainPort;

    public List<TestSigningKey> Keys { get; } = new() { new TestSigningKey("key-1") };

    /// <summary>The next certificate-list replies (after them: the list of <see cref="Keys"/>).</summary>
    public ConcurrentQueue<Reply> CertReplies { get; } = new();
    /// <summary>Cache-Control of the default certificate-list reply.</summary>
    public string CertCacheControl { get; set; } = "public, max-age=19000, must-revalidate, no-transform";
    public int CertDownloads => certDownloads;
    int certDownloads;

    /// <summary>Answered when no scripted reply is queued.</summary>
    public Reply DefaultGameSync { get; set; } = new(Body: "{\"success\":false,\"error\":\"unavailable\"}");
    static readonly HashSet<string> MarketActions = ["get_pending_orders", "complete_order", "sync_items"];

    /// <summary>The form fields of every game-sync post but the web shop's, in order.</summary>
    public ConcurrentQueue<Dictionary<string, string>> GameSyncForms { get; } = new();
    /// <summary>"METHOD scheme://host/path" of every request that reached the stand-in.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public void QueueGameSync(Reply reply) => gameSyncReplies.Enqueue(reply);

    public void QueueGameSync(string body, int status = 200) => gameSyncReplies.Enqueue(new Reply(status, body));

    /// <summary>A certificate list of the given keys in the service's form: "\n" escapes, optionally "\/" too.</summary>
    public static string CertificateList(IEnumerable<TestSigningKey> keys, bool escapeSlashes = false) =>
        "{\n" + string.Join(",\n", keys.Select(k => $"  \"{k.Kid}\": \"{Escape(k.Pem, escapeSlashes)}\"")) + "\n}\n";

    static string Escape(string pem, bool escapeSlashes)
    {
        var text = pem.Replace("\n", "\\n");
        return escapeSlashes ? text.Replace("/", "\\/") : text;
    }

    /// <summary>A handler for the server world: trusts only this stand-in's certificate and routes every host to it.</summary>
    public HttpMessageHandler Handler()
    {
        var thumbprint = certificate.GetCertHashString();
        var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, presented, _, _) => presented?.GetCertHashString() == thumbprint,
            },
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                var port = context.DnsEndPoint.Port switch { 80 => plainPort, 443 => tlsPort, var own => own };
                await socket.ConnectAsync(IPAddress.Loopback, port, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        lock (handlers) handlers.Add(handler);
        return handler;
    }

    async Task Serve(HttpContext context)
    {
        var request = context.Request;
        Requests.Enqueue($"{request.Method} {request.Scheme}://{request.Host.Host}{request.Path}");
        if (request.Path == "/certs" && request.Method == "GET")
        {
            Interlocked.Increment(ref certDownloads);
            await Answer(context, CertReplies.TryDequeue(out var scripted) ? scripted : new Reply(Body: CertificateList(Keys), CacheControl: CertCacheControl));
            return;
        }
        if (request.Path == "/api/game_sync.php" && request.Method == "POST" && request.HasFormContentType)
        {
            var form = await request.ReadFormAsync();
            // The web shop's polls share this address; they are answered with an empty shop and
            // neither recorded nor given the replies scripted for sign-in and registration.
            if (MarketActions.Contains(form["action"].ToString()))
            {
                await Answer(context, new Reply(Body: "{\"success\":true,\"orders\":[]}"));
                return;
            }
            GameSyncForms.Enqueue(form.ToDictionary(f => f.Key, f => f.Value.ToString()));
            await Answer(context, gameSyncReplies.TryDequeue(out var scripted) ? scripted : DefaultGameSync);
            return;
        }
        if (await ServeAccountSync(context)) return;
        if (await ServeIdentityService(context)) return;
        context.Response.StatusCode = 404;
    }

    async Task Answer(HttpContext context, Reply reply)
    {
        if (reply.Hold != null) await Task.WhenAny(reply.Hold.Task, stopping.Task);
        if (reply.Drop)
        {
            context.Features.Get<IHttpRequestLifetimeFeature>()!.Abort();
            return;
        }
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = "application/json; charset=utf-8";
        if (reply.CacheControl != null) context.Response.Headers.CacheControl = reply.CacheControl;
        await context.Response.WriteAsync(reply.Body, Encoding.UTF8);
    }

    static X509Certificate2 MakeCertificate()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=zav-stand-in", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        stopping.TrySetResult();
        lock (handlers) foreach (var handler in handlers) handler.Dispose();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        certificate.Dispose();
    }
}
