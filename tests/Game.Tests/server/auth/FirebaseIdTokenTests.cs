/*
 * Pins the behaviour of FirebaseIdToken: verifying a signed identity token, decoding base64url,
 * reading a cache lifetime and parsing a certificate list into keys. Token cases live in a table
 * of named builders, and the main theory pairs each name with the error expected for it. Time,
 * project and keys are passed in as arguments, so results depend neither on the real clock nor on
 * a download. Payload changes made through Good happen before signing, while the helpers at the
 * end damage a token that is already signed.
 */
using System.IdentityModel.Tokens.Jwt;
using System.Text;
using Microsoft.IdentityModel.Tokens;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>Identity-token checks from one table, without any network: each case breaks one thing of a good token.</summary>
public class FirebaseIdTokenTests
{
    const long Now = 1_772_366_400; // 2026-03-01 12:00 UTC
    /// <summary>
    /// Keys publishes just this signer, under key-1. Stranger can therefore sign under the kid
    /// key-1: the lookup finds a key, but the signature does not match it.
    /// </summary>
    static readonly TestSigningKey Signer = new("key-1");
    static readonly TestSigningKey Stranger = new("key-2");
    static readonly IReadOnlyDictionary<string, RsaSecurityKey> Keys = new Dictionary<string, RsaSecurityKey> { ["key-1"] = Signer.PublicKey };

    /// <summary>
    /// The change is applied before signing, so the altered token still has a valid signature and
    /// only the claim checks can refuse it.
    /// </summary>
    static string Good(Func<JwtPayload, JwtPayload>? change = null) => Signer.Sign((change ?? (p => p))(TestTokens.Payload(Now)));

    /// <summary>
    /// The names must match the InlineData strings below exactly, since an unknown name throws on
    /// lookup. Builders are functions, so a token is made only when its case asks for it.
    /// </summary>
    static readonly Dictionary<string, Func<string>> Tokens = new()
    {
        ["good"] = () => Good(),
        ["4097 characters"] = () => new string('a', 4097),
        ["two parts"] = () => string.Join('.', Good().Split('.').Take(2)),
        ["four parts"] = () => Good() + ".x",
        ["a part of length 1 mod 4"] = () => LengthOneModFour(Good()),
        ["a header that is not JSON"] = () => Encode("not json") + "." + Good().Split('.')[1] + "." + Good().Split('.')[2],
        ["a null header"] = () => Encode("null") + "." + string.Join('.', Good().Split('.').Skip(1)),
        ["a null payload"] = () => Signer.SignRaw("{\"alg\":\"RS256\",\"kid\":\"key-1\"}", "null"),
        ["a numeric claim of the wrong type"] = () => Good(p => p.With("exp", "soon")),
        ["alg RS512"] = () => Signer.Sign(TestTokens.Payload(Now), algorithm: SecurityAlgorithms.RsaSha512),
        ["no kid"] = () => Signer.Sign(TestTokens.Payload(Now), kid: null),
        ["a kid the keys lack"] = () => Signer.Sign(TestTokens.Payload(Now), kid: "key-9"),
        ["signed by another key"] = () => Stranger.Sign(TestTokens.Payload(Now), kid: "key-1"),
        ["another project, badly signed"] = () => Stranger.Sign(TestTokens.Payload(Now, project: "other"), kid: "key-1"),
        ["a changed payload"] = () => Tampered(Good()),
        ["another audience"] = () => Good(p => p.With("aud", "other")),
        ["another issuer"] = () => Good(p => p.With("iss", "https://issuer.zav.test/" + TestTokens.ProjectId)),
        ["no sub"] = () => Good(p => p.With("sub", null)),
        ["a sub of 128 characters"] = () => Good(p => p.With("sub", new string('u', 128))),
        ["a sub of 129 characters"] = () => Good(p => p.With("sub", new string('u', 129))),
        ["exp now"] = () => Good(p => p.With("exp", Now)),
        ["exp a second ahead"] = () => Good(p => p.With("exp", Now + 1)),
        ["no exp"] = () => Good(p => p.With("exp", null)),
        ["iat now + 300"] = () => Good(p => p.With("iat", Now + 300)),
        ["iat now + 301"] = () => Good(p => p.With("iat", Now + 301)),
        ["auth_time now + 301"] = () => Good(p => p.With("auth_time", Now + 301)),
        ["no e-mail, not verified"] = () => Good(p => p.With("email", null).With("email_verified", false)),
    };

    /// <summary>
    /// The errors also fix the order of checks: a token for another project with a bad signature
    /// reports bad_signature, so claims are not judged before the signature. The limits are exact:
    /// exp must lie after Now (Now fails, Now + 1 passes), iat may run ahead by 300 seconds but not
    /// 301, and sub may have 128 characters but not 129. A missing exp counts as expired, not as
    /// malformed.
    /// </summary>
    [Theory]
    [InlineData("good", null)]
    [InlineData("4097 characters", "invalid_token")]
    [InlineData("two parts", "invalid_token")]
    [InlineData("four parts", "invalid_token")]
    [InlineData("a part of length 1 mod 4", "invalid_token")]
    [InlineData("a header that is not JSON", "invalid_token")]
    [InlineData("a null header", "invalid_token")]
    [InlineData("a null payload", "invalid_token")]
    [InlineData("a numeric claim of the wrong type", "invalid_token")]
    [InlineData("alg RS512", "invalid_token")]
    [InlineData("no kid", "invalid_token")]
    [InlineData("a kid the keys lack", "unknown_key")]
    [InlineData("signed by another key", "bad_signature")]
    [InlineData("another project, badly signed", "bad_signature")]
    [InlineData("a changed payload", "bad_signature")]
    [InlineData("another audience", "wrong_project")]
    [InlineData("another issuer", "wrong_project")]
    [InlineData("no sub", "invalid_token")]
    [InlineData("a sub of 128 characters", null)]
    [InlineData("a sub of 129 characters", "invalid_token")]
    [InlineData("exp now", "expired")]
    [InlineData("exp a second ahead", null)]
    [InlineData("no exp", "expired")]
    [InlineData("iat now + 300", null)]
    [InlineData("iat now + 301", "not_yet_valid")]
    [InlineData("auth_time now + 301", "not_yet_valid")]
    [InlineData("no e-mail, not verified", null)]
    public void Each_check_has_its_error(string token, string? error)
    {
        var verified = FirebaseIdToken.TryVerify(Tokens[token](), TestTokens.ProjectId, Keys, Now, out var claims, out var got);
        // The three results must agree: no error, a true return and non-null claims come together,
        // or none of them does.
        Assert.Equal(error, got);
        Assert.Equal(error == null, verified);
        Assert.Equal(error == null, claims != null);
    }

    [Fact]
    public void The_claims_are_the_tokens_and_absent_members_read_empty()
    {
        Assert.True(FirebaseIdToken.TryVerify(Good(), TestTokens.ProjectId, Keys, Now, out var claims, out _));
        // The default payload's times surround Now, ten seconds before it and 3600 after, which is
        // why an unchanged token passes.
        Assert.Equal(new FirebaseIdToken.Claims(TestTokens.Uid, TestTokens.Email, true, Now - 10, Now + 3600, Now - 10), claims);
        // An unverified or absent e-mail does not fail verification; it is only reported in the
        // claims, so refusing such a user is left to the caller.
        Assert.True(FirebaseIdToken.TryVerify(Tokens["no e-mail, not verified"](), TestTokens.ProjectId, Keys, Now, out claims, out _));
        Assert.Equal(("", false), (claims!.email, claims.emailVerified));
    }

    /// <summary>
    /// Each row takes away one input and leaves the other two usable. "p" stands for the real
    /// project id, which is swapped in at the call.
    /// </summary>
    [Theory]
    [InlineData("", true, "good")]
    [InlineData("p", false, "good")]
    [InlineData("p", true, "")]
    public void Without_a_project_keys_or_token_nothing_is_looked_at(string project, bool withKeys, string token)
    {
        var text = token == "" ? "" : Good();
        Assert.False(FirebaseIdToken.TryVerify(text, project == "p" ? TestTokens.ProjectId : project, withKeys ? Keys : null, Now, out var claims, out var error));
        Assert.Equal(("invalid_token", null), (error, claims));
    }

    /// <summary>
    /// Two characters need two padding signs and give one byte; three need one and give two bytes.
    /// "-_8" covers the two characters that differ from plain base64: the values 62, 63 and 60 join
    /// into the bytes FB FF. Latin-1 maps each expected character to one byte.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("QQ", "A")]
    [InlineData("QUI", "AB")]
    [InlineData("QUJD", "ABC")]
    [InlineData("-_8", "\u00fb\u00ff")]
    public void Base64url_restores_the_padding(string text, string latin1) =>
        Assert.Equal(Encoding.Latin1.GetBytes(latin1), FirebaseIdToken.Base64Url(text));

    /// <summary>
    /// Lengths 1 and 5 both leave one character over after groups of four, and its 6 bits cannot
    /// fill a byte. The third text has a valid length but a character outside the alphabet.
    /// </summary>
    [Theory]
    [InlineData("Q")]
    [InlineData("QUJDR")]
    [InlineData("QU*D")]
    public void Base64url_refuses_a_malformed_text(string text) => Assert.Throws<FormatException>(() => FirebaseIdToken.Base64Url(text));

    /// <summary>
    /// The first max-age with a readable number wins and is then clamped to 60 through 86400, so 5
    /// becomes 60 and 999999 becomes 86400. An unreadable value is passed over for the next one,
    /// and s-maxage does not count as max-age. A number too large for a long is treated as
    /// unreadable and gives the default 3600, not the upper limit.
    /// </summary>
    [Theory]
    [InlineData("public, max-age=19000, must-revalidate, no-transform", 19000)]
    [InlineData("max-age=5", 60)]
    [InlineData("no-cache", 3600)]
    [InlineData("", 3600)]
    [InlineData(null, 3600)]
    [InlineData("max-age=999999", 86400)]
    [InlineData("max-age=86400", 86400)]
    [InlineData("max-age=60", 60)]
    [InlineData("s-maxage=100, max-age=200, max-age=300", 200)]
    [InlineData("max-age=abc, max-age=120", 120)]
    [InlineData("max-age=99999999999999999999", 3600)]
    public void Max_age_is_the_first_one_within_a_minute_and_a_day(string? cacheControl, long seconds) =>
        Assert.Equal(seconds, FirebaseIdToken.MaxAgeSeconds(cacheControl));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_certificate_list_gives_one_key_per_certificate_whatever_its_escapes(bool escapeSlashes)
    {
        var json = IdentityStandIn.CertificateList([Signer, Stranger], escapeSlashes);
        // Confirms that the list really contains the escape under test, so that the parse below
        // has to decode it.
        Assert.Contains(escapeSlashes ? "\\/" : "\\n", json, StringComparison.Ordinal);
        var keys = FirebaseIdToken.ParseKeys(json);
        Assert.Equal(["key-1", "key-2"], keys.Keys.Order());
        // Finding the names is not enough: the parsed key must also verify a real signature.
        Assert.True(FirebaseIdToken.TryVerify(Good(), TestTokens.ProjectId, keys, Now, out _, out _));
    }

    [Fact]
    public void Members_that_are_no_certificate_are_skipped_and_the_rest_still_count()
    {
        // Strips the outer braces so that the valid member can be spliced into a larger object. It
        // goes in last, so parsing has to get past the bad members to reach it.
        var good = IdentityStandIn.CertificateList([Signer]).Trim().TrimStart('{').TrimEnd('}');
        var json = "{\"empty\": \"\", \"text\": \"hello\", \"broken\": \"-----BEGIN CERTIFICATE-----\\nAAAA\\n-----END CERTIFICATE-----\\n\","
            + " \"number\": 5, \"" + new string('k', 129) + "\": \"x\", \"bad name!\": \"y\"," + good + "}";
        Assert.Equal(["key-1"], FirebaseIdToken.ParseKeys(json).Keys);
        // With no list at all, or a page that is not JSON, the result is an empty set and not an
        // exception.
        Assert.Empty(FirebaseIdToken.ParseKeys(""));
        Assert.Empty(FirebaseIdToken.ParseKeys(null));
        Assert.Empty(FirebaseIdToken.ParseKeys("<html>maintenance</html>"));
    }

    static string Encode(string json) => Base64UrlEncoder.Encode(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Appending "A" to the payload until one character is left over gives a length that no
    /// base64url text can have. A remainder of 2, for example, takes three more characters.
    /// </summary>
    static string LengthOneModFour(string token)
    {
        var parts = token.Split('.');
        while (parts[1].Length % 4 != 1) parts[1] += "A";
        return string.Join('.', parts);
    }

    /// <summary>
    /// Swaps the user id inside the decoded payload but keeps the old signature, so the token stays
    /// well formed and only the signature check can notice.
    /// </summary>
    static string Tampered(string token)
    {
        var parts = token.Split('.');
        var payload = Encoding.UTF8.GetString(FirebaseIdToken.Base64Url(parts[1])).Replace(TestTokens.Uid, "uid-someone-else");
        return parts[0] + "." + Encode(payload) + "." + parts[2];
    }
}
