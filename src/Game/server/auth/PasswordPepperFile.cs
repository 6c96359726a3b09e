using System.Security.Cryptography;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The pepper of a server that was given none: made once at random and kept in its own file in
/// the data folder, readable only by the server's user. The web account import compares peppered
/// values with the website, so with web account sync on the pepper must come from the environment.
/// </summary>
public static class PasswordPepperFile
{
    public const string FileName = "password-pepper.key";
    public const string AccountSyncVariable = "ZAV_ACCOUNT_SYNC_ENABLED";

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static bool AccountSyncEnabled => Settings.Env(AccountSyncVariable) == "1";

    /// <summary>
    /// Settles the world's pepper before the store seals or compares anything. Throws when web
    /// account sync is on without a configured pepper, or when the kept file is unreadable or
    /// damaged: a new pepper would make every sealed password stop matching. A file missing while
    /// the store already holds sealed passwords gives no pepper at all, as a removed one would: the
    /// sealed accounts wait for the kept pepper, legacy ones keep working and are not sealed under
    /// a new pepper that no restore could then reconcile with the old one.
    /// </summary>
    public static void Prepare(World world, string dataFolder, bool storeHoldsSealedPasswords = false)
    {
        using var scope = world.Enter();
        var path = Path.Combine(dataFolder, FileName);
        if (PasswordStore.ConfiguredPepper is { } configured)
        {
            PasswordStore.UseFilePepper(world, null);
            if (File.Exists(path) && !PasswordStore.FixedEquals(configured, File.ReadAllText(path).Trim()))
                Log.Warning($"[Database] {PasswordStore.PepperVariable} differs from the pepper kept in '{path}': passwords sealed with the kept one no longer match.");
            return;
        }
        if (Settings.Env(PasswordStore.PepperVariable) != null)
            Log.Warning($"[Database] {PasswordStore.PepperVariable} has fewer than {PasswordStore.MinimumPepperLength} characters and is ignored.");
        if (AccountSyncEnabled)
            throw new InvalidOperationException($"{PasswordStore.PepperVariable} (at least {PasswordStore.MinimumPepperLength} characters) is required while {AccountSyncVariable} is on: the website compares peppered password values.");
        PasswordStore.UseFilePepper(world, ReadOrCreate(path, storeHoldsSealedPasswords));
    }

    static string? ReadOrCreate(string path, bool storeHoldsSealedPasswords)
    {
        if (File.Exists(path)) return ReadExisting(path);
        if (storeHoldsSealedPasswords)
        {
            Log.Error($"[Database] The store holds sealed passwords but the pepper file '{path}' is missing: no new pepper is made, and sealed passwords match again once the file is restored from a backup or {PasswordStore.PepperVariable} is set to its content.");
            return null;
        }
        var pepper = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        Write(path, pepper);
        Log.Warning($"[Database] {PasswordStore.PepperVariable} is not set: made a server pepper in '{path}'. Backups of the database must keep this file; without it no sealed password matches. To configure the pepper instead, set {PasswordStore.PepperVariable} to the file's content.");
        return pepper;
    }

    static string ReadExisting(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
            Log.Warning($"[Database] The pepper file '{path}' was readable by others; it is now readable only by the server's user.");
        }
        var pepper = File.ReadAllText(path).Trim();
        if (pepper.Length < PasswordStore.MinimumPepperLength)
            throw new InvalidOperationException($"The pepper file '{path}' is damaged (too short); restore it from a backup or set {PasswordStore.PepperVariable}.");
        return pepper;
    }

    // Written beside the target and moved into place, so a crash never leaves half a pepper.
    static void Write(string path, string pepper)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(pepper);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, OwnerOnly);
        File.Move(temporary, path, overwrite: false);
    }
}
