using System.Reflection;
using System.Text;
using System.Text.Json;
using Zav.Engine.Logging;

namespace Zav.Engine.Content;

/// <summary>
/// Every definition asset of a content folder, read in ordinal order of the resource paths so the
/// order is the same on every start. A ".json" file is a definition when its first member is
/// "$type"; other JSON files (language tables, rules read by their own class) are left alone.
/// References between assets are by name and resolved after all files are read; problems name the
/// file and the field and are logged once, when the catalog is loaded.
/// </summary>
public sealed class AssetCatalog
{
    static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly List<Asset> assets = [];
    readonly Dictionary<string, Asset> byPath = new(StringComparer.Ordinal);
    readonly List<ContentProblem> problems = [];
    readonly List<TemplateReferenceSite> templateReferences = [];

    AssetCatalog(string root) => Root = root;

    public string Root { get; }

    /// <summary>The loaded assets in load order (ordinal order of their resource paths).</summary>
    public IReadOnlyList<Asset> Assets => assets;

    public IReadOnlyList<ContentProblem> Problems => problems;

    /// <summary>
    /// Every object template the definitions name, with file and field. Templates are built by the
    /// subsystems that own them, so these are checked once those are registered.
    /// </summary>
    public IReadOnlyList<TemplateReferenceSite> TemplateReferences => templateReferences;

    public IEnumerable<ContentProblem> Errors => problems.Where(p => p.Level == LogLevel.Error);

    /// <summary>The assets of a kind, in load order.</summary>
    public IEnumerable<T> OfType<T>() where T : Asset => assets.OfType<T>();

    /// <summary>The asset at a resource path (without extension), when it is of the kind.</summary>
    public T? Find<T>(string resourcePath) where T : Asset => byPath.TryGetValue(resourcePath, out var a) ? a as T : null;

    /// <summary>The concrete asset classes of assemblies, by class name, as "$type" names them.</summary>
    public static Dictionary<string, Type> TypesOf(params Assembly[] assemblies)
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (!types.TryAdd(type.Name, type))
                throw new InvalidOperationException($"[Content] two asset classes are named {type.Name}: {types[type.Name].FullName} and {type.FullName}");
        }
        return types;
    }

    /// <summary>Reads every definition under the folder and logs the problems found.</summary>
    public static AssetCatalog Load(string root, IReadOnlyDictionary<string, Type> types)
    {
        var catalog = new AssetCatalog(Path.GetFullPath(root));
        var references = new List<PendingReference>();
        var contexts = new Dictionary<Asset, AssetLoadContext>();
        foreach (var (resourcePath, file) in DefinitionFiles(catalog.Root))
        {
            var context = new AssetLoadContext(Path.GetRelativePath(catalog.Root, file).Replace(Path.DirectorySeparatorChar, '/'), catalog.problems, []);
            var asset = catalog.ReadFile(resourcePath, file, types, context);
            if (asset == null) continue;
            catalog.assets.Add(asset);
            catalog.byPath[resourcePath] = asset;
            contexts[asset] = context;
            references.AddRange(context.References);
            catalog.templateReferences.AddRange(context.TemplateReferences);
        }
        catalog.Resolve(references);
        foreach (var asset in catalog.assets) asset.OnLoaded(contexts[asset]);
        foreach (var problem in catalog.problems) Log.Write(problem.Level, problem.ToString());
        return catalog;
    }

    /// <summary>The ".json" files of the tree whose first member is "$type", in ordinal order of their resource paths.</summary>
    static IEnumerable<(string ResourcePath, string File)> DefinitionFiles(string root)
    {
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => (ResourcePath: Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length], File: f))
            .OrderBy(p => p.ResourcePath, StringComparer.Ordinal)
            .Where(p => StartsWithTypeMember(p.File))
            .ToList();
    }

    /// <summary>True when the file's first member is "$type"; a file too broken to tell counts as a definition, so its error is shown.</summary>
    static bool StartsWithTypeMember(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            return reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals(AssetFieldReader.TypeMember);
        }
        catch (JsonException)
        {
            return true;
        }
    }

    Asset? ReadFile(string resourcePath, string file, IReadOnlyDictionary<string, Type> types, AssetLoadContext context)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8), jsonOptions);
        }
        catch (JsonException e)
        {
            context.Error("", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
            return null;
        }
        using (document)
        {
            var json = document.RootElement;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(AssetFieldReader.TypeMember, out var typeMember) || typeMember.ValueKind != JsonValueKind.String)
            {
                context.Error(AssetFieldReader.TypeMember, "a definition starts with \"$type\": the name of its class");
                return null;
            }
            var typeName = typeMember.GetString()!;
            if (!types.TryGetValue(typeName, out var type))
            {
                context.Error(AssetFieldReader.TypeMember, $"unknown asset class \"{typeName}\"");
                return null;
            }
            var asset = (Asset)Activator.CreateInstance(type)!;
            asset.name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
            asset.resourcePath = resourcePath;
            AssetFieldReader.Populate(asset, json, context);
            return context.HasErrors ? null : asset;
        }
    }

    void Resolve(List<PendingReference> references)
    {
        var byName = new Dictionary<string, List<Asset>>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (!byName.TryGetValue(asset.name, out var list)) byName[asset.name] = list = [];
            list.Add(asset);
        }
        foreach (var reference in references)
        {
            var candidates = byName.TryGetValue(reference.Name, out var list) ? list : [];
            var match = candidates.FirstOrDefault(reference.Expected.IsInstanceOfType);
            if (match != null)
            {
                reference.Assign(match);
                continue;
            }
            var message = candidates.Count == 0
                ? $"no {reference.Expected.Name} named \"{reference.Name}\""
                : $"\"{reference.Name}\" is a {candidates[0].GetType().Name}; the field takes {reference.Expected.Name}";
            problems.Add(new ContentProblem(LogLevel.Error, reference.File, reference.Field, message));
        }
    }
}
