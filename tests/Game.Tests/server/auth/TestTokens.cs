/*
 * Builds token claims around a Unix time the caller supplies, so a test can take one payload, swap
 * single claims through chained calls and hand the result to a signing key.
 */
using System.IdentityModel.Tokens.Jwt;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>The payload of a good identity token at a given moment, for tests to change one claim at a time.</summary>
static class TestTokens
{
    public const string ProjectId = "zav-test-project";
    public const string Uid = "uid-kaptan-1";
    public const string Email = "kaptan@zav.test";

    public static long Unix(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>
    /// With now = 1000 the token is issued at 990 and expires at 4600.
    /// </summary>
    public static JwtPayload Payload(long now, string uid = Uid, string project = ProjectId, bool emailVerified = true) => new()
    {
        ["iss"] = FirebaseIdToken.DefaultIssuerPrefix + project,
        ["aud"] = project,
        ["sub"] = uid,
        ["email"] = Email,
        ["email_verified"] = emailVerified,
        ["iat"] = now - 10,
        ["exp"] = now + 3600,
        ["auth_time"] = now - 10,
    };

    /// <summary>
    /// Changes the payload in place and returns the same instance; null removes the claim.
    /// </summary>
    public static JwtPayload With(this JwtPayload payload, string claim, object? value)
    {
        if (value == null) payload.Remove(claim);
        else payload[claim] = value;
        return payload;
    }
}
