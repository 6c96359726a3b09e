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
    public const string BuiltInProjectId = "zav-online";

    public static string ProjectId => Settings.Env(ProjectIdVariable) ?? BuiltInProjectId;

    /// <summary>The identity service's web API key (a build or deployment setting); empty when none.</summary>
    public static string WebApiKey => Settings.Env(WebApiKeyVariable) ?? "";

    public static bool Configured => ProjectId.Length > 0 && WebApiKey.Length > 0;

    /// <summary>The website's scheme and host without a trailing slash, or none.</summary>
    public static string? SiteUrl => Settings.Env(SiteUrlVariable)?.TrimEnd('/');

    public static string RegisterUrl => (SiteUrl ?? "") + "/?auth=register";

    public static string SiteFirebaseApi => (SiteUrl ?? "") + "/api/firebase/";

    /// <summary>A legal document of the website in the game's language.</summary>
    public static string LegalUrl(string doc, string? gameLanguage) =>
        (SiteUrl ?? "") + "/yasal.php?doc=" + Uri.EscapeDataString(doc) + "&lang=" + LanguageCatalog.WebsiteCode(gameLanguage);
}
