using System.Globalization;
using System.Text.RegularExpressions;

namespace Zav.Game.Tests.App;

/// <summary>
/// The fixed points an outside developer copies from docs/protocol.md: the connection key, the
/// password salt and the message ids the page gives. Read from the page itself, so the raw client
/// stands or falls with what the page says.
/// </summary>
static partial class ProtocolPage
{
    public static readonly string Text = File.ReadAllText(Path.Combine(ProgramProcess.RepositoryRoot(), "docs", "protocol.md"));

    public static string ConnectionKey => Quoted(ConnectionKeyPhrase());

    public static string PasswordSalt => Quoted(SaltPhrase());

    /// <summary>Every "`Name` (0xABCD" the page writes.</summary>
    public static IReadOnlyList<(string name, ushort id)> MessageIds =>
        [.. MessageIdPhrase().Matches(Text).Select(m => (m.Groups[1].Value, ushort.Parse(m.Groups[2].Value, NumberStyles.HexNumber)))];

    static string Quoted(Regex phrase)
    {
        var match = phrase.Match(Text);
        return match.Success ? match.Groups[1].Value : throw new InvalidOperationException("docs/protocol.md does not say " + phrase);
    }

    [GeneratedRegex("connection key\\s+\"([^\"]+)\"")]
    private static partial Regex ConnectionKeyPhrase();

    [GeneratedRegex("salt\\s+the\\s+UTF-8\\s+of\\s+\"([^\"]+)\"")]
    private static partial Regex SaltPhrase();

    [GeneratedRegex("`(\\w+)`\\s+\\(0x([0-9A-F]{4})[,)]")]
    private static partial Regex MessageIdPhrase();
}
