using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using SQLite;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Game.Database;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Stored password forms. The client sends only its client hash (40 upper-case hex digits); with
/// a server pepper the store keeps an HMAC of it ("v2$" + 64 hex digits) instead, so a leaked
/// file does not allow logins. Comparisons take constant time. Nothing here logs a value.
/// </summary>
public static partial class PasswordStore
{
    public const string PepperVariable = "ZAV_PASSWORD_PEPPER";
    public const string LegacyFormat = "pbkdf2-sha1-10000-20-v1";
    public const string SealedFormat = "hmac-sha256-v2";
    public const string SealedPrefix = "v2$";
    public const int MinimumPepperLength = 32;

    static readonly WorldLocal<string?> filePepper = new();

    [GeneratedRegex(@"\A[A-F0-9]{40}\z", RegexOptions.CultureInvariant)]
    public static partial Regex LegacyPattern { get; }

    [GeneratedRegex(@"\Av2\$[A-F0-9]{64}\z", RegexOptions.CultureInvariant)]
    public static partial Regex SealedPattern { get; }

    /// <summary>
    /// Returns the raw pepper text: the environment variable (read at each call) when it is long
    /// enough, else the pepper the current world's store keeps in its data folder.
    /// </summary>
    public static Func<string?> PepperSource { get; set; } = DefaultPepper;

    static string? DefaultPepper()
    {
        var configured = ConfiguredPepper;
        if (configured != null) return configured;
        return World.CurrentOrNull is { } world ? filePepper.Get(world) : null;
    }

    /// <summary>The environment's pepper when it has at least 32 characters.</summary>
    public static string? ConfiguredPepper => Counted(Settings.Env(PepperVariable));

    /// <summary>The pepper, counted only with at least 32 characters.</summary>
    public static string? Pepper => Counted(PepperSource());

    static string? Counted(string? text) => text != null && text.Length >= MinimumPepperLength ? text : null;

    /// <summary>Makes a pepper kept in a file the current world's pepper (the store does this at start).</summary>
    internal static void UseFilePepper(World world, string? pepper) => filePepper.Set(world, pepper);

    public static bool IsLegacy(string? value) => value != null && LegacyPattern.IsMatch(value);

    public static bool IsSealed(string? value) => value != null && SealedPattern.IsMatch(value);

    public static string Seal(string clientHash, string pepper) =>
        SealedPrefix + Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(pepper), Encoding.UTF8.GetBytes(clientHash)));

    /// <summary>The value to store for a new or changed password: sealed with a pepper, else the client hash.</summary>
    public static string ForStorage(string clientHash)
    {
        if (!IsLegacy(clientHash)) throw new ArgumentException("Invalid client hash.", nameof(clientHash));
        var pepper = Pepper;
        return pepper != null ? Seal(clientHash, pepper) : clientHash;
    }

    /// <summary>A value from the website: a sealed value stays as it is, a client hash is stored as ours.</summary>
    public static string FromWeb(string value) => IsSealed(value) ? value : ForStorage(value);

    /// <summary>Whether the client hash matches the stored value; the identity-account marker never does.</summary>
    public static bool Matches(string? stored, string? clientHash)
    {
        if (!IsLegacy(clientHash) || stored == null) return false;
        if (IsSealed(stored))
        {
            var pepper = Pepper;
            return pepper != null && FixedEquals(stored, Seal(clientHash!, pepper));
        }
        return IsLegacy(stored) && FixedEquals(stored, clientHash!);
    }

    /// <summary>Constant-time comparison of the texts' ASCII bytes; different lengths are unequal.</summary>
    public static bool FixedEquals(string? a, string? b)
    {
        if (a == null || b == null) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
    }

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
