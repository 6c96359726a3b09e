using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using SQLite;
using Zav.Engine.Config;
using Zav.Game.Database;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Stored password forms. The client sends only its client hash; with a server pepper the store
/// keeps an HMAC of it ("v2$" + 64 hex digits) instead, so a leaked file does not allow logins.
/// </summary>
public static partial class PasswordStore
{
    public const string PepperVariable = "ZAV_PASSWORD_PEPPER";
    public const string SealedPrefix = "v2$";
    const int MinimumPepperLength = 32;

    [GeneratedRegex(@"\A[A-F0-9]{40}\z", RegexOptions.CultureInvariant)]
    public static partial Regex LegacyPattern { get; }

    /// <summary>Returns the raw pepper text; by default the environment variable, read at each call.</summary>
    public static Func<string?> PepperSource { get; set; } = () => Settings.Env(PepperVariable);

    /// <summary>The pepper, counted only with at least 32 characters.</summary>
    public static string? Pepper
    {
        get
        {
            var text = PepperSource();
            return text != null && text.Length >= MinimumPepperLength ? text : null;
        }
    }

    public static bool IsLegacy(string? value) => value != null && LegacyPattern.IsMatch(value);

    public static string Seal(string clientHash, string pepper) =>
        SealedPrefix + Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(pepper), Encoding.UTF8.GetBytes(clientHash)));

    /// <summary>Seals every legacy value in one transaction; returns the rows changed (0 without a pepper).</summary>
    public static int MigrateLegacy(SQLiteConnection db)
    {
        var pepper = Pepper;
        if (pepper == null) return 0;
        var changed = 0;
        db.RunInTransaction(() =>
        {
            foreach (var row in db.Query<accounts>("SELECT name, password FROM accounts"))
            {
                if (!IsLegacy(row.password)) continue;
                // The old value is matched too, so a password changed meanwhile is left alone.
                changed += db.Execute("UPDATE accounts SET password = ? WHERE name = ? AND password = ?",
                    Seal(row.password!, pepper), row.name, row.password);
            }
        });
        return changed;
    }
}
