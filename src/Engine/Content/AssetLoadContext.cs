using Zav.Engine.Logging;

namespace Zav.Engine.Content;

/// <summary>What an asset reports about itself while it is read and checked: problems and pending references.</summary>
public sealed class AssetLoadContext
{
    readonly List<ContentProblem> problems;
    readonly List<PendingReference> references;

    internal AssetLoadContext(string file, List<ContentProblem> problems, List<PendingReference> references)
    {
        File = file;
        this.problems = problems;
        this.references = references;
    }

    internal IReadOnlyList<PendingReference> References => references;

    /// <summary>The file being read, relative to the content folder ("Items/Potions/Potion.json").</summary>
    public string File { get; }

    /// <summary>True once an error was reported for this file.</summary>
    public bool HasErrors { get; private set; }

    public void Error(string field, string message)
    {
        HasErrors = true;
        problems.Add(new ContentProblem(LogLevel.Error, File, field, message));
    }

    /// <summary>A load-time correction or doubtful value; the asset is kept.</summary>
    public void Warning(string field, string message) =>
        problems.Add(new ContentProblem(LogLevel.Warning, File, field, message));

    internal List<TemplateReferenceSite> TemplateReferences { get; } = [];

    internal void AddTemplateReference(string field, ObjectTemplateReference reference) =>
        TemplateReferences.Add(new TemplateReferenceSite(File, field, reference));

    internal void AddReference(string name, Type expected, string field, Action<Asset> assign) =>
        references.Add(new PendingReference(name, expected, File, field, assign));
}
