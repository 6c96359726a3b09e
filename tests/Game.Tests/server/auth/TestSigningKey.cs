using System.IdentityModel.Tokens.Jwt;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.IdentityModel.Tokens;

namespace Zav.Game.Tests.Auth;

/// <summary>One of the identity service's signing keys: an RSA key, its self-signed certificate, and tokens signed with it.</summary>
sealed class TestSigningKey
{
    readonly RSA rsa = RSA.Create(2048);

    public TestSigningKey(string kid)
    {
        Kid = kid;
        var request = new CertificateRequest("CN=" + kid, rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        Pem = certificate.ExportCertificatePem() + "\n";
    }

    public string Kid { get; }
    /// <summary>The certificate as the service publishes it.</summary>
    public string Pem { get; }

    /// <summary>The public key as the server keeps it.</summary>
    public RsaSecurityKey PublicKey => new(rsa.ExportParameters(false));

    /// <summary>
    /// A token with this payload signed by this key; <paramref name="kid"/> names another key id
    /// (none leaves it out), <paramref name="algorithm"/> another RSA signature.
    /// </summary>
    public string Sign(JwtPayload payload, string? kid = "", string algorithm = SecurityAlgorithms.RsaSha256)
    {
        var key = new RsaSecurityKey(rsa) { KeyId = kid == "" ? Kid : kid };
        var header = new JwtHeader(new SigningCredentials(key, algorithm));
        if (kid == null) header.Remove(JwtHeaderParameterNames.Kid);
        return new JwtSecurityTokenHandler().WriteToken(new JwtSecurityToken(header, payload));
    }

    /// <summary>A token of exactly these header and payload texts, signed RS256 by this key.</summary>
    public string SignRaw(string headerJson, string payloadJson)
    {
        var signed = Base64UrlEncoder.Encode(headerJson) + "." + Base64UrlEncoder.Encode(payloadJson);
        var signature = rsa.SignData(System.Text.Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return signed + "." + Base64UrlEncoder.Encode(signature);
    }
}
