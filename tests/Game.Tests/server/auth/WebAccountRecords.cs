using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>Website accounts and changes as the service sends them, with fingerprints that hold.</summary>
static class WebAccountRecords
{
    public const string Pepper = "pepper-of-the-web-import-tests-0123456789";

    public static string ClientHash(string account, string password) =>
        Utils.PBKDF2Hash(password, NetworkAuthenticatorMMO.DefaultPasswordSalt + account);

    /// <summary>A legacy record (the client hash of the name and "sea-secret"), changed as asked, its fingerprint taken after the change or (when told not to) before it.</summary>
    public static WebPendingAccount Account(string name, Action<WebPendingAccount>? change = null, bool refingerprint = true)
    {
        var account = new WebPendingAccount
        {
            transfer_id = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(name))),
            username = name,
            email = name.ToLowerInvariant() + "@zav.test",
            password_hash = ClientHash(name, "sea-secret"),
            password_format = PasswordStore.LegacyFormat,
            created_at = "2026-02-14 09:30:00",
        };
        account.fingerprint = WebAccountImportStore.Fingerprint(account);
        change?.Invoke(account);
        if (refingerprint) account.fingerprint = WebAccountImportStore.Fingerprint(account);
        return account;
    }

    /// <summary>A record whose password comes sealed by the website with the shared pepper.</summary>
    public static WebPendingAccount Sealed(string name) => Account(name, a =>
    {
        a.password_hash = PasswordStore.Seal(ClientHash(name, "sea-secret"), Pepper);
        a.password_format = PasswordStore.SealedFormat;
    });
}
