using System.Text.Json;

namespace Zav.Game.Tests.Content;

/// <summary>
/// The shipped language tables as files: a merge that drops an entry's closing brace leaves valid
/// JSON whose reader keeps only the last key of the joined entry, so the text silently vanishes.
/// </summary>
public sealed class ShippedLanguageTableTests
{
    static readonly string LanguageFolder = Path.Combine(Zav.Game.Tests.App.ProgramProcess.RepositoryRoot(), "src", "Game", "Content", "Languages");

    [Theory]
    [InlineData("TR")]
    [InlineData("EN")]
    public void Every_entry_has_exactly_one_key_and_one_value_and_no_key_is_repeated(string code)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(LanguageFolder, code + ".json")));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.GetProperty("entries").EnumerateArray())
        {
            var names = entry.EnumerateObject().Select(member => member.Name).ToArray();
            Assert.True(names.SequenceEqual(new[] { "key", "value" }), $"{code}: an entry with members {string.Join(", ", names)} near \"{entry}\"");
            Assert.True(keys.Add(entry.GetProperty("key").GetString()!), $"{code}: the key {entry.GetProperty("key")} stands twice");
        }
    }

    [Fact]
    public void Turkish_and_English_hold_the_same_keys()
    {
        Assert.Equal(Keys("TR").Order(StringComparer.Ordinal), Keys("EN").Order(StringComparer.Ordinal));
    }

    static IEnumerable<string> Keys(string code)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(LanguageFolder, code + ".json")));
        return document.RootElement.GetProperty("entries").EnumerateArray().Select(entry => entry.GetProperty("key").GetString()!).ToList();
    }
}
