using Zav.Engine.Config;
using Zav.Game.Model.Localization;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The identity service and the website's addresses. The service counts as configured only with a
/// web API key, which is empty by default, so a plain start signs in by password.
/// </summary>
public static class FirebaseConfig
{
    public const string ProjectIdVariable = "ZAV_FIREBASE_PROJECT_ID";
    public const string WebApiKeyVariable = "ZAV_FIREBASE_WEB_API_KEY";
    public const string SiteUrlVariable = "ZAV_SITE_URL";
    public const string IdentityHostVariable = "ZAV_FIREBASE_AUTH_HOST";
    public const string SecureTokenHostVariable = "ZAV_FIREBASE_TOKEN_HOST";
    public const string DefaultIdentityHost = "identitytoolkit.googleapis.com";
    public const string DefaultSecureTokenHost = "securetoken.googleapis.com";
    public const string BuiltInProjectId = "zav-online";

    public static string ProjectId => Settings.Env(ProjectIdVariable) ?? BuiltInProjectId;

    /// <summary>The identity service's web API key (a build or deployment setting); empty when none.</summary>
    public static string WebApiKey => Settings.Env(WebApiKeyVariable) ?? "";

    /// <summary>The identity service's REST host (password sign-in, verification e-mails).</summary>
    public static string IdentityHost => Settings.Env(IdentityHostVariable) ?? DefaultIdentityHost;

    /// <summary>The identity service's secure-token host (token refresh).</summary>
    public static string SecureTokenHost => Settings.Env(SecureTokenHostVariable) ?? DefaultSecureTokenHost;

    public static bool Configured => ProjectId.Length > 0 && WebApiKey.Length > 0;

    /// <summary>The website's scheme and host without a trailing slash, or none.</summary>
    public static string? SiteUrl => Settings.Env(SiteUrlVariable)?.TrimEnd('/');

    public static string RegisterUrl => (SiteUrl ?? "") + "/?auth=register";

    public static string SiteFirebaseApi => (SiteUrl ?? "") + "/api/firebase/";

    /// <summary>The website's request for a fresh verification e-mail.</summary>
    public static string SendVerificationUrl => SiteFirebaseApi + "send-verification";

    /// <summary>A legal document of the website in the game's language.</summary>
    public static string LegalUrl(string doc, string? gameLanguage) =>
        (SiteUrl ?? "") + "/yasal.php?doc=" + Uri.EscapeDataString(doc) + "&lang=" + LanguageCatalog.WebsiteCode(gameLanguage);
}
