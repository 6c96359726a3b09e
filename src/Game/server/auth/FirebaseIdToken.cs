using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.IdentityModel.Tokens;
using Zav.Engine.Config;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Offline checks of an identity token (a JSON Web Token signed RS256 by the identity service)
/// against the service's public keys. The checks run in a fixed order, each with its own error,
/// and expiry has no skew; only the signature itself is left to the token library.
/// </summary>
public static partial class FirebaseIdToken
{
    public const string KeysUrlVariable = "ZAV_FIREBASE_KEYS_URL";
    public const string IssuerPrefixVariable = "ZAV_FIREBASE_ISSUER_PREFIX";
    /// <summary>Where the identity service publishes the certificates that sign its tokens.</summary>
    public const string DefaultKeysUrl = "https://www.googleapis.com/robot/v1/metadata/x509/securetoken@system.gserviceaccount.com";
    /// <summary>The identity service's tokens name it followed by the project as their issuer.</summary>
    public const string DefaultIssuerPrefix = "https://securetoken.google.com/";
    public const long ClockSkewSeconds = 300;
    public const int MaxTokenLength = 4096;
    public const int MaxSubjectLength = 128;

    public const string InvalidToken = "invalid_token";
    public const string UnknownKey = "unknown_key";
    public const string BadSignature = "bad_signature";
    public const string WrongProject = "wrong_project";
    public const string Expired = "expired";
    public const string NotYetValid = "not_yet_valid";

    const long DefaultMaxAgeSeconds = 3600;
    const long MinMaxAgeSeconds = 60;
    const long MaxMaxAgeSeconds = 86400;

    public static string KeysUrl => Settings.Env(KeysUrlVariable) ?? DefaultKeysUrl;

    public static string IssuerPrefix => Settings.Env(IssuerPrefixVariable) ?? DefaultIssuerPrefix;

    public sealed class Header
    {
        public string alg { get; set; } = "";
        public string kid { get; set; } = "";
        public string typ { get; set; } = "";
    }

    public sealed class Payload
    {
        public string iss { get; set; } = "";
        public string aud { get; set; } = "";
        public string sub { get; set; } = "";
        public string email { get; set; } = "";
        public bool email_verified { get; set; }
        public long iat { get; set; }
        public long exp { get; set; }
        public long auth_time { get; set; }
    }

    /// <summary>What a verified token says about its user.</summary>
    public sealed record Claims(string uid, string email, bool emailVerified, long issuedAt, long expires, long authTime);

    /// <summary>Checks the token; on failure the error is one of the six codes above and claims are none.</summary>
    public static bool TryVerify(string? token, string? projectId, IReadOnlyDictionary<string, RsaSecurityKey>? keys, long nowUnix, out Claims? claims, out string? error)
    {
        claims = null;
        error = Check(token, projectId, keys, nowUnix, out var payload);
        if (error != null) return false;
        claims = new Claims(payload!.sub, payload.email ?? "", payload.email_verified, payload.iat, payload.exp, payload.auth_time);
        return true;
    }

    static string? Check(string? token, string? projectId, IReadOnlyDictionary<string, RsaSecurityKey>? keys, long now, out Payload? payload)
    {
        payload = null;
        if (string.IsNullOrEmpty(projectId) || keys == null || string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return InvalidToken;
        var parts = token.Split('.');
        if (parts.Length != 3 || !TryDecode(parts, out var header, out payload, out var signature)) return InvalidToken;
        if (payload == null || header!.alg != "RS256" || string.IsNullOrEmpty(header.kid)) return InvalidToken;
        if (!keys.TryGetValue(header.kid, out var key) || key == null) return UnknownKey;
        if (!SignatureMatches(key, parts[0] + "." + parts[1], signature!)) return BadSignature;
        if (payload.aud != projectId || payload.iss != IssuerPrefix + projectId) return WrongProject;
        if (string.IsNullOrEmpty(payload.sub) || payload.sub.Length > MaxSubjectLength) return InvalidToken;
        if (now >= payload.exp) return Expired;
        if (payload.iat > now + ClockSkewSeconds || payload.auth_time > now + ClockSkewSeconds) return NotYetValid;
        return null;
    }

    static bool TryDecode(string[] parts, out Header? header, out Payload? payload, out byte[]? signature)
    {
        header = null;
        payload = null;
        signature = null;
        try
        {
            header = JsonSerializer.Deserialize<Header>(Base64Url(parts[0]));
            payload = JsonSerializer.Deserialize<Payload>(Base64Url(parts[1]));
            signature = Base64Url(parts[2]);
            return header != null;
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException) { return false; }
    }

    /// <summary>RSASSA-PKCS1-v1_5 with SHA-256 over the ASCII text of the signed parts as they stand.</summary>
    static bool SignatureMatches(RsaSecurityKey key, string signed, byte[] signature)
    {
        var factory = CryptoProviderFactory.Default;
        try
        {
            var provider = factory.CreateForVerifying(key, SecurityAlgorithms.RsaSha256);
            try { return provider.Verify(Encoding.ASCII.GetBytes(signed), signature); }
            finally { factory.ReleaseSignatureProvider(provider); }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.Security.Cryptography.CryptographicException) { return false; }
    }

    /// <summary>Base64url (RFC 4648, section 5) with its trailing '=' restored; a length of 1 modulo 4 is malformed.</summary>
    public static byte[] Base64Url(string text)
    {
        var standard = text.Replace('-', '+').Replace('_', '/');
        standard += (standard.Length % 4) switch
        {
            0 => "",
            2 => "==",
            3 => "=",
            _ => throw new FormatException("A base64url text cannot be 1 character longer than a multiple of 4."),
        };
        return Convert.FromBase64String(standard);
    }

    /// <summary>
    /// The signing keys of a certificate list: every string member named with 1 to 128 letters,
    /// digits, '_' or '-' whose value holds a PEM certificate with an RSA key. Read leniently, not
    /// as a whole JSON document, so a member that fails is skipped and the others still count.
    /// </summary>
    public static Dictionary<string, RsaSecurityKey> ParseKeys(string? json)
    {
        var keys = new Dictionary<string, RsaSecurityKey>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(json)) return keys;
        foreach (Match member in StringMember().Matches(json))
        {
            var value = member.Groups[2].Value.Replace("\\n", "\n").Replace("\\/", "/");
            if (CertificateKey(value) is { } key) keys[member.Groups[1].Value] = key;
        }
        return keys;
    }

    static RsaSecurityKey? CertificateKey(string pem)
    {
        var block = CertificateBlock().Match(pem);
        if (!block.Success) return null;
        try
        {
            var der = Convert.FromBase64String(Regex.Replace(block.Groups[1].Value, @"\s+", ""));
            using var certificate = X509CertificateLoader.LoadCertificate(der);
            return certificate.GetRSAPublicKey() is { } rsa ? new RsaSecurityKey(rsa) : null;
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException) { return null; }
    }

    /// <summary>How long the keys stay fresh: the first max-age of the reply's Cache-Control, kept within a minute and a day.</summary>
    public static long MaxAgeSeconds(string? cacheControl)
    {
        var match = MaxAge().Match(cacheControl ?? "");
        var seconds = match.Success && long.TryParse(match.Groups[1].Value, out var parsed) ? parsed : DefaultMaxAgeSeconds;
        return Math.Clamp(seconds, MinMaxAgeSeconds, MaxMaxAgeSeconds);
    }

    [GeneratedRegex("\"([A-Za-z0-9_-]{1,128})\"\\s*:\\s*\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex StringMember();

    [GeneratedRegex("-----BEGIN CERTIFICATE-----(.*?)-----END CERTIFICATE-----", RegexOptions.Singleline)]
    private static partial Regex CertificateBlock();

    [GeneratedRegex("max-age=([0-9]+)")]
    private static partial Regex MaxAge();
}
