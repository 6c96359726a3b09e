using System.Globalization;
using System.Text.RegularExpressions;
using Zav.Engine.Config;

namespace Zav.Game.Ops;

/// <summary>
/// The special-map load test's configuration, read from the "-smlt-" options (each takes the
/// argument after its first occurrence) and the run password from <see cref="PasswordVariable"/>.
/// Every refusal is an <see cref="ArgumentException"/> with the text the operator sees.
/// </summary>
public sealed partial class SpecialMapLoadTestOptions
{
    public const string RoleOption = "-smlt-role";
    public const string PasswordVariable = "ZAV_LOADTEST_PASSWORD";
    public const int MaximumClients = 100;
    public const int MinimumPasswordLength = 12;
    public const string InvalidNumbersText = "Invalid count/index/duration/timeout/port";
    public const string InvalidRoleText = "role must be server or client";
    public const string InvalidPrefixText = "prefix must start lt_ and have at most 12 ASCII characters";
    public const string InvalidProfileText = "profile must be entry or peak";
    public const string InvalidPasswordText = "Set ZAV_LOADTEST_PASSWORD (at least 12 characters)";
    public const string InvalidDatabaseText = "Use a NEW, non-existing LoadTest-*.sqlite database";

    public string role = "";
    public int expected, index, duration, readyTimeout, port;
    public string prefix = "", profile = "", output = "", host = "";
    /// <summary>The server's own new store file (absolute); empty for a client.</summary>
    public string databasePath = "";
    /// <summary>The run password; kept only in memory and never written to any output.</summary>
    public string password = "";
    public readonly HashSet<string> accounts = new(StringComparer.Ordinal);

    public bool IsServer => role == "server";
    public bool Peak => profile == "peak";

    [GeneratedRegex(@"^lt_[a-zA-Z0-9_]{1,9}\z")]
    private static partial Regex PrefixPattern { get; }

    /// <summary>"-smlt-role" has a non-empty value (a role given as the last argument has none).</summary>
    public static bool IsRequested(IReadOnlyList<string> args) =>
        CommandLine.TryGetFollowingValue(args, RoleOption, out var role) && role.Length > 0;

    /// <summary>Checks the options and makes the output folders; nothing is written yet.</summary>
    public static SpecialMapLoadTestOptions Parse(IReadOnlyList<string> args, string? password)
    {
        var options = new SpecialMapLoadTestOptions { role = Text(args, RoleOption, "") };
        if (options.role is not ("server" or "client")) throw new ArgumentException(InvalidRoleText);
        options.ReadNumbers(args);
        options.prefix = Text(args, "-smlt-prefix", "lt_run_");
        if (!PrefixPattern.IsMatch(options.prefix)) throw new ArgumentException(InvalidPrefixText);
        options.profile = Text(args, "-smlt-profile", "peak");
        if (options.profile is not ("entry" or "peak")) throw new ArgumentException(InvalidProfileText);
        for (var n = 1; n <= options.expected; n++) options.accounts.Add(options.Account(n));
        if (password is not { Length: >= MinimumPasswordLength }) throw new ArgumentException(InvalidPasswordText);
        options.password = password;
        options.host = Text(args, "-smlt-host", "127.0.0.1");
        options.PrepareFolders(args);
        return options;
    }

    /// <summary>The prefix followed by the number in at least three digits (7 gives lt_run_007).</summary>
    public string Account(int number) => prefix + number.ToString("000", CultureInfo.InvariantCulture);

    public bool IsFixture(string? account) => account != null && accounts.Contains(account);

    void ReadNumbers(IReadOnlyList<string> args)
    {
        expected = Number(args, "-smlt-count", 100);
        index = Number(args, "-smlt-index", 1);
        duration = Number(args, "-smlt-duration", 180);
        readyTimeout = Number(args, "-smlt-ready-timeout", 300);
        port = Number(args, "-smlt-port", 7788);
        if (expected is < 1 or > MaximumClients || index < 1 || index > expected || duration < 30 || readyTimeout < 30 || port is < 1 or > 65535)
            throw new ArgumentException(InvalidNumbersText);
    }

    // Clients started with the defaults share one output folder; each keeps its files in its own
    // subfolder so that no process overwrites another's events or result.
    void PrepareFolders(IReadOnlyList<string> args)
    {
        var root = Path.GetFullPath(Text(args, "-smlt-output", "LoadTestResults"));
        output = IsServer ? root : Path.Combine(root, "client-" + index.ToString("000", CultureInfo.InvariantCulture));
        if (IsServer) databasePath = NewDatabasePath(Text(args, "-smlt-db", ""));
        Directory.CreateDirectory(output);
        if (IsServer) Directory.CreateDirectory(Path.GetDirectoryName(databasePath)!);
    }

    static string NewDatabasePath(string given)
    {
        if (given.Length == 0) throw new ArgumentException(InvalidDatabaseText);
        var path = Path.GetFullPath(given);
        var name = Path.GetFileName(path);
        if (!name.StartsWith("LoadTest-", StringComparison.Ordinal) || !string.Equals(Path.GetExtension(path), ".sqlite", StringComparison.Ordinal)
            || File.Exists(path) || Directory.Exists(path))
            throw new ArgumentException(InvalidDatabaseText);
        return path;
    }

    static string Text(IReadOnlyList<string> args, string option, string fallback) =>
        CommandLine.TryGetFollowingValue(args, option, out var value) ? value : fallback;

    static int Number(IReadOnlyList<string> args, string option, int fallback)
    {
        if (!CommandLine.TryGetFollowingValue(args, option, out var text)) return fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : throw new ArgumentException(InvalidNumbersText);
    }
}
