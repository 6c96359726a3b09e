using System.Net;

namespace Zav.Game.Economy;

/// <summary>
/// Form posts to the game website's sync API. Every request gives up after its time-out, never
/// follows a redirect (the key would travel to wherever it points) and refuses a reply larger
/// than <see cref="MaxReplyBytes"/>. A request never throws: failures come back as text.
/// </summary>
public static class GameSyncHttp
{
    public const int MaxReplyBytes = 1 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    static readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <summary>Posts the fields URL-encoded, in their order; <paramref name="userAgent"/> is sent when given.</summary>
    public static async Task<GameSyncReply> PostAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, string? userAgent, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
            if (userAgent != null) request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? new GameSyncReply(body, null)
                : new GameSyncReply(null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new GameSyncReply(null, $"no reply within {timeout.TotalSeconds:0} s");
        }
        catch (Exception e)
        {
            return new GameSyncReply(null, e.Message);
        }
    }

    /// <summary>
    /// Whether the key may travel to the address: https anywhere, plain http only to this machine
    /// (a local test site); anything else is refused.
    /// </summary>
    public static bool IsSafeAddress(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
}
