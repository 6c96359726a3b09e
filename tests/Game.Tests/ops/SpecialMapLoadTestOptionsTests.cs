/*
 * Runs SpecialMapLoadTestOptions over argument arrays: IsRequested decides whether a load test was
 * asked for, and Parse turns the arguments and a password into options or throws with a fixed
 * text. The tests start from the command line that Server builds and add what a case needs, so a
 * refusal can be traced to the added setting. Paths lie under root, a temp folder with a fresh
 * Guid. xUnit makes a new instance for each case, so cases share no folder, and Dispose removes
 * whatever Parse or the test created.
 */
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The load test's command line and run password, read from one table of cases.</summary>
public sealed class SpecialMapLoadTestOptionsTests : IDisposable
{
    const string Password = "twelve-chars";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-smlt-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that are refused may never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// A complete server command line that Parse accepts with Password. Extra arguments go to the
    /// end, and because the first occurrence of an option wins, they can set new options but cannot
    /// override the role, output or database given here.
    /// </summary>
    string[] Server(params string[] more) =>
        ["-smlt-role", "server", "-smlt-output", Path.Combine(root, "out"), "-smlt-db", Path.Combine(root, "LoadTest-a.sqlite"), .. more];

    [Theory]
    [InlineData(new[] { "-smlt-role" }, false)]
    [InlineData(new[] { "-smlt-role", "" }, false)]
    [InlineData(new[] { "--server" }, false)]
    [InlineData(new[] { "-smlt-role", "server" }, true)]
    [InlineData(new[] { "-smlt-count", "4", "-smlt-role", "client" }, true)]
    public void Only_a_role_with_a_value_requests_a_load_test(string[] args, bool requested) =>
        Assert.Equal(requested, SpecialMapLoadTestOptions.IsRequested(args));

    /// <summary>
    /// Each row holds the added arguments, the password and the expected text. The numbers sit just
    /// past a limit: 0 and 101 enclose the accepted counts 1 to 100, index 5 exceeds a count of 4,
    /// and 65536 is one above the highest TCP port. The prefix ending in a newline is worth
    /// keeping, since a .NET pattern closed with $ would match before that newline. "eleven-char"
    /// is one character shorter than Password.
    /// </summary>
    public static TheoryData<string[], string?, string> Refusals => new()
    {
        { ["-smlt-role", "observer"], Password, SpecialMapLoadTestOptions.InvalidRoleText },
        { ["-smlt-count", "0"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-count", "101"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-count", "four"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-count", "4", "-smlt-index", "5"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-index", "0"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-duration", "29"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-ready-timeout", "29"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-port", "0"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-port", "65536"], Password, SpecialMapLoadTestOptions.InvalidNumbersText },
        { ["-smlt-prefix", "lt_abcdefghij"], Password, SpecialMapLoadTestOptions.InvalidPrefixText },
        { ["-smlt-prefix", "run_"], Password, SpecialMapLoadTestOptions.InvalidPrefixText },
        { ["-smlt-prefix", "lt_a b"], Password, SpecialMapLoadTestOptions.InvalidPrefixText },
        { ["-smlt-prefix", "lt_ab\n"], Password, SpecialMapLoadTestOptions.InvalidPrefixText },
        { ["-smlt-profile", "x"], Password, SpecialMapLoadTestOptions.InvalidProfileText },
        { [], "eleven-char", SpecialMapLoadTestOptions.InvalidPasswordText },
        { [], null, SpecialMapLoadTestOptions.InvalidPasswordText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_bad_setting_is_refused_with_its_text(string[] more, string? password, string text)
    {
        // The role given first wins, so a refused role comes before the server's own.
        string[] args = more.Length > 1 && more[0] == "-smlt-role" ? [.. more, .. Server()] : Server(more);
        // Assert.Throws wants exactly ArgumentException, and the whole message is compared. An
        // exception built with a parameter name would fail here, because .NET appends that name to
        // Message.
        Assert.Equal(text, Assert.Throws<ArgumentException>(() => SpecialMapLoadTestOptions.Parse(args, password)).Message);
    }

    [Theory]
    [InlineData("LoadTest-a.db")]
    [InlineData("Database.sqlite")]
    [InlineData("loadtest-a.sqlite")]
    [InlineData("existing")]
    [InlineData("")]
    public void The_server_needs_a_new_file_named_LoadTest_sqlite(string name)
    {
        // Parse has not run yet, so the folder must be made here before the existing file can be
        // written.
        Directory.CreateDirectory(root);
        var existing = Path.Combine(root, "LoadTest-old.sqlite");
        File.WriteAllText(existing, "");
        // "existing" selects a file whose name is acceptable, so its presence is the reason for
        // the refusal. The empty name becomes null, which leaves -smlt-db out altogether. The
        // other names break the extension, the prefix or its letter case.
        var path = name switch { "existing" => existing, "" => null, _ => Path.Combine(root, name) };
        string[] args = ["-smlt-role", "server", "-smlt-output", Path.Combine(root, "out"), .. path == null ? Array.Empty<string>() : ["-smlt-db", path]];
        Assert.Equal(SpecialMapLoadTestOptions.InvalidDatabaseText, Assert.Throws<ArgumentException>(() => SpecialMapLoadTestOptions.Parse(args, Password)).Message);
    }

    [Fact]
    public void The_defaults_give_a_hundred_fixtures_on_the_peak_profile_and_the_server_keeps_the_top_folder()
    {
        var options = SpecialMapLoadTestOptions.Parse(Server(), Password);
        Assert.Equal((100, 1, 180, 300, 7788, "lt_run_", "peak", "127.0.0.1"),
            (options.expected, options.index, options.duration, options.readyTimeout, options.port, options.prefix, options.profile, options.host));
        // Three-digit padding makes ordinal order equal numeric order, from lt_run_001 to
        // lt_run_100, so sorting the accounts is enough to compare them with the counted range.
        Assert.Equal(Enumerable.Range(1, 100).Select(n => $"lt_run_{n:000}"), options.accounts.Order(StringComparer.Ordinal));
        Assert.Equal("lt_run_007", options.Account(7));
        Assert.Equal(Path.Combine(root, "out"), options.output);
        Assert.Equal(Path.Combine(root, "LoadTest-a.sqlite"), options.databasePath);
        // Parse creates the output folder, including the missing root above it, but leaves the
        // database file absent, in line with its refusal of a file that already exists.
        Assert.True(Directory.Exists(options.output));
        Assert.False(File.Exists(options.databasePath));
    }

    [Fact]
    public void Each_client_writes_into_its_own_numbered_folder_inside_the_shared_one()
    {
        var output = Path.Combine(root, "shared");
        // Select is deferred, so both assertions below run Parse again for the three indexes. The
        // second pass therefore parses while the client folders are already in place, which must
        // not be refused.
        var folders = new[] { 1, 4, 12 }.Select(i =>
            SpecialMapLoadTestOptions.Parse(["-smlt-role", "client", "-smlt-count", "12", "-smlt-index", i.ToString(), "-smlt-output", output], Password).output);
        Assert.Equal(new[] { "client-001", "client-004", "client-012" }.Select(f => Path.Combine(output, f)), folders);
        Assert.All(folders, f => Assert.True(Directory.Exists(f)));
    }

    [Fact]
    public void An_option_takes_the_argument_after_its_first_occurrence()
    {
        // The second count, 500, lies outside the accepted range, so taking the last occurrence
        // would end in a refusal rather than in 3.
        var options = SpecialMapLoadTestOptions.Parse(Server("-smlt-count", "3", "-smlt-count", "500", "-smlt-profile", "entry"), Password);
        Assert.Equal((3, "entry"), (options.expected, options.profile));
    }
}
