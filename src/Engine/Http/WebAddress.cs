namespace Zav.Engine.Http;

/// <summary>
/// Which addresses may carry a secret (a shared key, a token, signing keys whose forgery would let
/// anyone sign in): https anywhere, plain http only to this machine's loopback, where nothing
/// travels over a network.
/// </summary>
public static class WebAddress
{
    public static bool IsSecure(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }
}
