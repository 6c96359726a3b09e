using System.Text.RegularExpressions;

namespace Zav.Game.Tests.App;

/// <summary>
/// Every option, variable, file name and exit code the README named before its reference moved to
/// docs/ (the list in DocumentedNames.txt) is listed in a table of exactly one docs page, so an
/// operator or author finds its home in one step and no page drifts from another.
/// </summary>
public class DocumentedNamesTests
{
    const string ExitCodes = "[exit codes]";

    static string Root => ProgramProcess.RepositoryRoot();

    [Fact]
    public void Each_name_the_old_readme_named_is_listed_on_exactly_one_docs_page()
    {
        var tables = Directory.EnumerateFiles(Path.Combine(Root, "docs"), "*.md", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(Root, path), TableRows);
        var faults = new List<string>();
        foreach (var (kind, name) in Names())
        {
            var pages = tables.Where(page => page.Value.Any(row => Lists(row, kind, name))).Select(page => page.Key).ToList();
            if (pages.Count != 1) faults.Add($"{kind} {name}: {(pages.Count == 0 ? "on no page" : string.Join(", ", pages))}");
        }
        Assert.True(faults.Count == 0, "names not listed on exactly one docs page:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_list_holds_every_kind_of_name()
    {
        var kinds = Names().GroupBy(n => n.kind).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["[exit codes]", "[files]", "[options]", "[variables]"], kinds.Keys.Order(StringComparer.Ordinal));
        Assert.All(kinds.Values, count => Assert.True(count > 0));
    }

    static string[] TableRows(string path) =>
        [.. File.ReadLines(path).Where(line => line.StartsWith('|'))];

    // An exit code is a row of its own; any other name stands whole inside a row.
    static bool Lists(string row, string kind, string name) => kind == ExitCodes
        ? row.StartsWith($"| {name} |", StringComparison.Ordinal)
        : Regex.IsMatch(row, @"(?<![\w./-])" + Regex.Escape(name) + @"(?![\w-])");

    static IEnumerable<(string kind, string name)> Names()
    {
        var kind = "";
        foreach (var line in File.ReadLines(Path.Combine(Root, "tests", "Game.Tests", "App", "DocumentedNames.txt")))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[')) kind = line;
            else yield return (kind, line);
        }
    }
}
