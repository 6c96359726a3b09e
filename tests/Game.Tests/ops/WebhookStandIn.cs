/*
 * Hosts an HTTPS endpoint on loopback that plays the webhook for the server under test. A test
 * queues replies, hands Handler's result to the code that posts, and then reads Requests. Serve
 * takes one queued reply per request in queue order, or makes up a success when the queue is
 * empty. Requests are served on other threads than the test's, so the queues are concurrent and
 * the counter is raised with Interlocked. Dispose ends the handlers, the server and the
 * certificate in that order.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// The chat service's webhook on 127.0.0.1, in-process on Kestrel over TLS with a certificate made
/// for the service's own host name. <see cref="Handler"/> connects that host to loopback and trusts
/// only this certificate, so the server posts to the real address form. Every request is recorded;
/// replies are scripted (status, body, headers), else 200 with a message id.
/// </summary>
sealed class WebhookStandIn : IDisposable
{
    public const string Url = "https://" + FeedbackService.MainHost + "/api/webhooks/123456789012345678/Token_of-the-stand-in-0123456789";

    readonly WebApplication app;
    /// <summary>
    /// Field initialisers run before the constructor body, so the certificate is ready when Kestrel
    /// is configured with it.
    /// </summary>
    readonly X509Certificate2 certificate = MakeCertificate();
    readonly ConcurrentQueue<Reply> replies = new();
    readonly List<SocketsHttpHandler> handlers = new();
    readonly int port;
    int served;

    public sealed record Reply(int Status = 200, string Body = "", IReadOnlyDictionary<string, string>? Headers = null);

    public sealed record Request(string Host, string PathAndQuery, string ContentType, byte[] Body);

    public WebhookStandIn()
    {
        // The empty builder registers no server of its own, which is why Kestrel is added
        // explicitly. Port 0 lets the system pick a free port, so several instances can run side
        // by side.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate)));
        app = builder.Build();
        app.Run(Serve);
        app.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only after the start, when Kestrel has written the bound
        // address into this feature.
        port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single()).Port;
    }

    public ConcurrentQueue<Request> Requests { get; } = new();

    public void Queue(Reply reply) => replies.Enqueue(reply);

    /// <summary>
    /// The returned handler stays owned by this object and is disposed with it, so it cannot be
    /// used after Dispose.
    /// </summary>
    public HttpMessageHandler Handler()
    {
        var thumbprint = certificate.GetCertHashString();
        // The certificate is self-signed, so chain errors are expected and accepted for this one
        // thumbprint. A name mismatch still fails, which keeps the host name in the posted address
        // under test.
        var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, presented, _, errors) =>
                    presented?.GetCertHashString() == thumbprint && (errors & SslPolicyErrors.RemoteCertificateNameMismatch) == 0,
            },
            ConnectCallback = async (_, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // The endpoint that was asked for is ignored and no name lookup takes place; TLS
                // still runs against the host name of the request's address.
                await socket.ConnectAsync(IPAddress.Loopback, port, cancel);
                // Owning the socket means that closing the stream closes the connection too.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        lock (handlers) handlers.Add(handler);
        return handler;
    }

    async Task Serve(HttpContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        // The counter moves only for unscripted replies: the first id ends in 1, the next in 2,
        // whatever was scripted in between.
        var reply = replies.TryDequeue(out var scripted) ? scripted
            : new Reply(Body: "{\"id\":\"90000000000000000" + Interlocked.Increment(ref served) + "\",\"type\":0}");
        // Headers and status must be set before the body is written, because they are fixed once
        // the response has started.
        foreach (var (name, value) in reply.Headers ?? new Dictionary<string, string>()) context.Response.Headers[name] = value;
        context.Response.StatusCode = reply.Status;
        // An empty body is not written at all, so statuses that allow no body, such as 204, can be
        // scripted.
        if (reply.Body.Length > 0)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(reply.Body);
        }
        // Recorded once answered: a test that sees the request may read the reply's effect next.
        Requests.Enqueue(new Request(request.Host.Host, request.Path + request.QueryString, request.ContentType ?? "", body.ToArray()));
    }

    static X509Certificate2 MakeCertificate()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + FeedbackService.MainHost, rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(FeedbackService.MainHost);
        request.CertificateExtensions.Add(names.Build());
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Exporting and loading again gives a certificate with its own private key, which stays
        // usable after rsa and created are disposed on return.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        // Client connections close first so that the server has none left open to wait for, and
        // the certificate goes last because the server uses it until it has stopped.
        lock (handlers) foreach (var handler in handlers) handler.Dispose();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        certificate.Dispose();
    }
}
