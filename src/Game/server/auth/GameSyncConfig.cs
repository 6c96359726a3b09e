using Zav.Engine.Config;
using Zav.Engine.Http;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The game's website API (registration claims, identity-account lookups, web-shop sync): its
/// address, its shared key and the registration modes. Everything defaults to off, so a plain
/// server registers and signs in by itself.
/// </summary>
public static class GameSyncConfig
{
    public const string UrlVariable = "ZAV_GAME_SYNC_URL";
    public const string KeyVariable = "ZAV_GAME_SYNC_KEY";
    public const string RegistrationTestModeVariable = "ZAV_REGISTRATION_TEST_MODE";
    public const string LocalRegistrationVariable = "ZAV_LOCAL_REGISTRATION";
    public const string ApiPath = "/api/game_sync.php";
    const int MinimumKeyLength = 32;

    /// <summary>The API address on the website, or none when no website is configured.</summary>
    public static string? DefaultUrl => FirebaseConfig.SiteUrl is { } site ? site + ApiPath : null;

    public static string? Url => Settings.Env(UrlVariable) ?? DefaultUrl;

    /// <summary>
    /// The API address when it may carry the key and the client hashes: https, or plain http to
    /// this machine only; otherwise none, and no website call is made.
    /// </summary>
    public static string? SecureUrl => Url is { } url && WebAddress.IsSecure(url) ? url : null;

    /// <summary>The shared key when it has at least 32 characters; without it no web call is made.</summary>
    public static string? Key => Settings.Env(KeyVariable) is { Length: >= MinimumKeyLength } key ? key : null;

    /// <summary>Whether the operator pointed this server at a website (an address or a key).</summary>
    public static bool WebsiteConfigured => Url != null || Settings.Env(KeyVariable) != null;

    /// <summary>
    /// Registrations are completed by this server without the website. On by default when neither
    /// the identity service nor a website is configured; "ZAV_LOCAL_REGISTRATION" decides otherwise.
    /// </summary>
    public static bool LocalRegistrationOnly =>
        Settings.EnvBool(LocalRegistrationVariable, !FirebaseConfig.Configured && !WebsiteConfigured);

    public static bool RegistrationTestMode => Settings.Env(RegistrationTestModeVariable) == "1";
}
