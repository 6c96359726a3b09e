using System.Collections;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Auth;

/// <summary>The website's captain record of an identity user, looked up at each identity sign-in.</summary>
public partial class NetworkAuthenticatorMMO
{
    // Every identity sign-in asks the website, so its failures are written at most every 10 s.
    readonly RateLimitedLog websiteLog = new();

    /// <summary>The website's answer to an identity-account lookup.</summary>
    public sealed class WebFirebaseAccount
    {
        /// <summary>The website answered the lookup.</summary>
        public bool success { get; set; }
        /// <summary>A captain record belongs to the identity user.</summary>
        public bool found { get; set; }
        public bool banned { get; set; }
        /// <summary>The captain is an older game account that the link may adopt.</summary>
        public bool legacy { get; set; }
        /// <summary>The record exists but game access is not active yet.</summary>
        public bool pending { get; set; }
        /// <summary>The website has not seen the e-mail verification yet.</summary>
        public bool unverified { get; set; }
        /// <summary>The game account's name.</summary>
        public string account { get; set; } = "";
        public string email { get; set; } = "";
        /// <summary>"conflict" when the website could not complete the record for a name or e-mail clash.</summary>
        public string error { get; set; } = "";
    }

    /// <summary>Asks the website for the identity user's captain record; calls done once, with none when there is no readable answer.</summary>
    public IEnumerator FetchWebFirebaseAccount(string uid, bool emailVerified, Action<WebFirebaseAccount?> done)
    {
        var key = GameSyncConfig.Key;
        if (key == null)
        {
            LogWebsite(LogLevel.Error, "no key", "[FirebaseAuth] ZAV_GAME_SYNC_KEY is not configured; first logins are refused.");
            done(null);
            yield break;
        }
        if (GameSyncConfig.SecureUrl is not { } url)
        {
            done(null);
            yield break;
        }
        using var call = GameSyncApi.Post(url,
        [
            new("action", "firebase_account"),
            new("secret", key),
            new("uid", uid),
            new("email_verified", emailVerified ? "1" : "0"),
        ]);
        yield return call.Completion;
        done(ReadAccount(call));
    }

    WebFirebaseAccount? ReadAccount(Engine.Http.WebCall call)
    {
        if (!call.HasReply)
        {
            LogWebsite(LogLevel.Warning, "transfer", "[FirebaseAuth] Website could not be reached for an account lookup: " + LogText.SingleLine(call.Error));
            return null;
        }
        if (GameSyncApi.TryRead<WebFirebaseAccount>(call, out var account)) return account;
        LogWebsite(LogLevel.Warning, "unreadable", "[FirebaseAuth] Website returned an unreadable account answer.");
        return null;
    }

    void LogWebsite(LogLevel level, string key, string line) => websiteLog.Write(level, key, line, World?.Clock.RealtimeSinceStartup ?? 0);
}
