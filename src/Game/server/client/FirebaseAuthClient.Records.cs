/*
 * Defines the JSON bodies that the sign-in, refresh and verification routines serialize or parse.
 * Property names are matched exactly, so renaming one silently breaks the exchange.
 */
namespace Zav.Game.Server.Client;

// The bodies the identity service and the website read and write, under their own member names;
// a string left unset goes out empty.
public static partial class FirebaseAuthClient
{
    public sealed class SignInRequest
    {
        public string email { get; set; } = "";
        public string password { get; set; } = "";
        public bool returnSecureToken { get; set; } = true;
    }

    public sealed class SignInResponse
    {
        /// <summary>
        /// An empty token makes SignIn report an error even on status 200.
        /// </summary>
        public string idToken { get; set; } = "";
        public string refreshToken { get; set; } = "";
        public string localId { get; set; } = "";
        public string email { get; set; } = "";
        public string expiresIn { get; set; } = "";
    }

    public sealed class RefreshResponse
    {
        public string id_token { get; set; } = "";
        public string refresh_token { get; set; } = "";
        public string user_id { get; set; } = "";
        /// <summary>
        /// Seconds as text; FromToken parses it and uses 3600 when it is empty or unreadable.
        /// </summary>
        public string expires_in { get; set; } = "";
    }

    public sealed class OobRequest
    {
        public string requestType { get; set; } = VerifyEmailRequestType;
        public string idToken { get; set; } = "";
        public string email { get; set; } = "";
    }

    public sealed class ErrorBody
    {
        /// <summary>
        /// Null when the reply has no such member; Describe then returns its general sign-in text.
        /// </summary>
        public ErrorInfo? error { get; set; }
    }

    public sealed class ErrorInfo
    {
        public int code { get; set; }
        public string message { get; set; } = "";
    }

    public sealed class TokenClaims
    {
        public string? email { get; set; }
        /// <summary>
        /// Stays false when the claim is absent, so the session counts as unverified.
        /// </summary>
        public bool email_verified { get; set; }
    }

    public sealed class SiteMailRequest
    {
        public string idToken { get; set; } = "";
        public string lang { get; set; } = "tr";
    }

    /// <summary>
    /// Success is checked first, then fallback. A reply of {} leaves both false, so the routine
    /// ends with VerificationNotSentText and does not ask the identity service.
    /// </summary>
    public sealed class SiteMailResponse
    {
        public bool success { get; set; }
        public bool fallback { get; set; }
        public string error { get; set; } = "";
    }
}
