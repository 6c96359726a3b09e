using System.Collections;
using Microsoft.IdentityModel.Tokens;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The identity service's signing keys, downloaded from its certificate list and kept for as long
/// as the reply's Cache-Control allows. Each world keeps its own. One download runs at a time;
/// routines that ask meanwhile wait for it. A failed or empty download keeps the old keys, which
/// stay usable until a later download replaces them whole.
/// </summary>
public static class FirebaseKeyCache
{
    public const double DownloadTimeoutSeconds = 10;
    /// <summary>A certificate list is a few kilobytes; anything far larger is not one.</summary>
    public const int MaxListBytes = 256 * 1024;

    sealed class State
    {
        public IReadOnlyDictionary<string, RsaSecurityKey> keys = new Dictionary<string, RsaSecurityKey>();
        public double expiresAt;
        public bool downloading;
        public int downloads;
        // Sign-ins from outside start downloads, so their failures are written at most every 10 s.
        public readonly RateLimitedLog log = new();
    }

    static readonly WorldLocal<State> state = new(() => new State());

    /// <summary>The current keys by key id.</summary>
    public static IReadOnlyDictionary<string, RsaSecurityKey> Keys => state.Value.keys;

    /// <summary>The world's real time since start-up, in seconds.</summary>
    public static double Now => World.Current.Clock.RealtimeSinceStartup;

    /// <summary>Downloads started in this world so far.</summary>
    public static int Downloads => state.Value.downloads;

    /// <summary>Whether the list's address may be used: https, or plain http to this machine only.</summary>
    public static bool AddressAllowed => WebAddress.IsSecure(FirebaseIdToken.KeysUrl);

    /// <summary>
    /// Makes sure there are fresh keys: at once when they are, else after one download attempt
    /// (its own or the one already running). A forced call downloads even when the keys are fresh.
    /// </summary>
    public static IEnumerator Ensure(bool forceRefresh)
    {
        var cache = state.Value;
        if (!forceRefresh && Fresh(cache)) yield break;
        while (cache.downloading)
        {
            yield return null;
            if (!forceRefresh && Fresh(cache)) yield break;
        }
        cache.downloading = true;
        try
        {
            // A list over plain http could be swapped in transit; the start-up log says so once.
            if (!AddressAllowed) yield break;
            cache.downloads++;
            using var call = WebCall.Get(FirebaseIdToken.KeysUrl).WithTimeout(DownloadTimeoutSeconds).WithMaxReplyBytes(MaxListBytes).Send();
            yield return call.Completion;
            Take(cache, call);
        }
        finally { cache.downloading = false; }
    }

    static bool Fresh(State cache) => cache.keys.Count > 0 && Now < cache.expiresAt;

    static void Take(State cache, WebCall call)
    {
        if (!call.Succeeded)
        {
            cache.log.Write(LogLevel.Error, "download", "[FirebaseAuth] Could not download signing keys: " + LogText.SingleLine(call.Error), Now);
            return;
        }
        var keys = FirebaseIdToken.ParseKeys(call.Body);
        if (keys.Count == 0)
        {
            cache.log.Write(LogLevel.Error, "empty", "[FirebaseAuth] Google returned no usable signing keys.", Now);
            return;
        }
        cache.keys = keys;
        cache.expiresAt = Now + FirebaseIdToken.MaxAgeSeconds(call.CacheControl);
    }
}
