using System.Text;
using Zav.Engine.Core;

namespace Zav.Engine.Http;

/// <summary>
/// One HTTP request that a routine waits for: built with its body, headers, time-out and reply
/// cap, started on a world's <see cref="WebAccess"/> with <see cref="Send()"/>, yielded on through
/// <see cref="Completion"/> and read once it is done. Redirects are never followed. A reply with
/// an error status keeps its status and body; the completion never faults, every failure is
/// <see cref="Error"/>. A time-out or an abort ends the call at once: its result stands from
/// then on, whatever the transfer still does on its way out.
/// </summary>
public sealed class WebCall : IDisposable
{
    public const double DefaultTimeoutSeconds = 15;
    public const int DefaultMaxReplyBytes = 1 << 20;
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    readonly HttpMethod method;
    readonly Func<HttpContent>? content;
    readonly List<(string name, string value)> headers = new();
    readonly Dictionary<string, string> replyHeaders = new(StringComparer.OrdinalIgnoreCase);
    // Never disposed: it holds no timer or wait handle, and a cancel may come after the transfer ended.
    readonly CancellationTokenSource cancel = new();
    readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly object gate = new();
    bool started;
    bool finished;

    WebCall(HttpMethod method, string url, Func<HttpContent>? content)
    {
        this.method = method;
        Url = url;
        this.content = content;
    }

    public static WebCall Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of URL-encoded form fields, in the order given.</summary>
    public static WebCall PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var copy = fields.ToList();
        return new(HttpMethod.Post, url, () => new FormUrlEncodedContent(copy));
    }

    public static WebCall PostJson(string url, string json) =>
        new(HttpMethod.Post, url, () => new StringContent(json, Encoding.UTF8, "application/json"));

    public string Url { get; }
    public double TimeoutSeconds { get; private set; } = DefaultTimeoutSeconds;
    public int MaxReplyBytes { get; private set; } = DefaultMaxReplyBytes;

    /// <summary>0 until a reply's status line arrived.</summary>
    public int Status { get; private set; }
    /// <summary>The reply body as UTF-8 text; empty unless <see cref="HasReply"/>.</summary>
    public string Body { get; private set; } = "";
    /// <summary>None when the transfer succeeded with a success status; else why not.</summary>
    public string? Error { get; private set; }
    /// <summary>A whole reply arrived within the cap, whatever its status.</summary>
    public bool HasReply { get; private set; }

    public bool IsDone => done.Task.IsCompleted;
    public bool Succeeded => IsDone && Error == null;

    /// <summary>What a routine yields to wait for the call.</summary>
    public Task Completion => started ? done.Task : throw new InvalidOperationException("[Http] the call was not sent");

    /// <summary>A request header (a content header such as Content-Type goes onto the body).</summary>
    public WebCall WithHeader(string name, string value)
    {
        NotStarted();
        headers.Add((name, value));
        return this;
    }

    public WebCall WithTimeout(double seconds)
    {
        NotStarted();
        TimeoutSeconds = seconds;
        return this;
    }

    /// <summary>A longer reply counts as a failed transfer.</summary>
    public WebCall WithMaxReplyBytes(int bytes)
    {
        NotStarted();
        MaxReplyBytes = bytes;
        return this;
    }

    /// <summary>Starts the call on the current world.</summary>
    public WebCall Send() => Send(World.Current);

    public WebCall Send(World world)
    {
        NotStarted();
        WebAccess.For(world).Start(this);
        return this;
    }

    /// <summary>The reply header's raw text (several values joined by ", "), or none.</summary>
    public string? Header(string name) => replyHeaders.TryGetValue(name, out var value) ? value : null;

    public string CacheControl => Header("Cache-Control") ?? "";

    public void Abort() => Cancel(AbortedError);

    /// <summary>Releases the call; one still running is aborted.</summary>
    public void Dispose() => Abort();

    internal void Begin(HttpClient client)
    {
        started = true;
        _ = RunAsync(client);
    }

    /// <summary>Ends the call now with the reason; the transfer is told to stop and its result no longer counts.</summary>
    internal void Cancel(string reason)
    {
        if (!Finish(reason, "", hasReply: false)) return;
        cancel.Cancel();
    }

    void NotStarted()
    {
        if (started) throw new InvalidOperationException("[Http] the call was already sent");
    }

    async Task RunAsync(HttpClient client)
    {
        try { await TransferAsync(client).ConfigureAwait(false); }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { Finish(AbortedError, "", hasReply: false); }
        // The boundary of outside input: whatever the transfer threw becomes the call's error.
        catch (Exception e) { Finish(e.Message, "", hasReply: false); }
    }

    /// <summary>The first ending of the call sets its result and completes it; later ones change nothing.</summary>
    bool Finish(string? error, string body, bool hasReply)
    {
        lock (gate)
        {
            if (finished) return false;
            finished = true;
            Error = error;
            Body = body;
            HasReply = hasReply;
        }
        done.TrySetResult();
        return true;
    }

    async Task TransferAsync(HttpClient client)
    {
        using var request = new HttpRequestMessage(method, Url);
        if (content != null) request.Content = content();
        foreach (var (name, value) in headers)
            if (!request.Headers.TryAddWithoutValidation(name, value)) request.Content?.Headers.TryAddWithoutValidation(name, value);
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
        Arrived(response);
        var body = await ReadCappedAsync(response.Content).ConfigureAwait(false);
        if (body == null) Finish($"Reply larger than {MaxReplyBytes} bytes", "", hasReply: false);
        else Finish(response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}", body, hasReply: true);
    }

    /// <summary>The status line and headers, unless the call already ended.</summary>
    void Arrived(HttpResponseMessage response)
    {
        lock (gate)
        {
            if (finished) return;
            Status = (int)response.StatusCode;
            foreach (var header in response.Headers.NonValidated) replyHeaders[header.Key] = string.Join(", ", header.Value);
            foreach (var header in response.Content.Headers.NonValidated) replyHeaders[header.Key] = string.Join(", ", header.Value);
        }
    }

    /// <summary>The body, or none when it is longer than the cap (read no further than one byte past it).</summary>
    async Task<string?> ReadCappedAsync(HttpContent body)
    {
        if (body.Headers.ContentLength > MaxReplyBytes) return null;
        await using var stream = await body.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxReplyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
