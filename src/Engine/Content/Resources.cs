using System.Collections.Concurrent;
using System.Text.Json;
using Zav.Engine.Logging;

namespace Zav.Engine.Content;

/// <summary>
/// The built-in resources: files under the content folder shipped with the program, addressed by
/// path without extension ("Languages/TR", "Settings/EconomyRules"). A path that would leave the
/// content root is refused. Loaded assets are immutable content and are shared by all worlds.
/// </summary>
public static class Resources
{
    static string root = DefaultRoot();
    static readonly ConcurrentDictionary<(Type, string), object?> cache = new();
    static readonly ConcurrentDictionary<Type, Func<ResourceFile, object?>> loaders = new();

    /// <summary>The content folder: $ZAV_CONTENT_DIR, else "Content" beside the program.</summary>
    public static string Root => root;

    static string DefaultRoot()
    {
        var overridden = Environment.GetEnvironmentVariable("ZAV_CONTENT_DIR");
        return Path.GetFullPath(string.IsNullOrWhiteSpace(overridden) ? Path.Combine(AppContext.BaseDirectory, "Content") : overridden);
    }

    /// <summary>Points the resources at another folder (tests with their own content).</summary>
    public static void SetRoot(string folder)
    {
        root = Path.GetFullPath(folder);
        cache.Clear();
    }

    /// <summary>Registers how assets of a type are read from their file.</summary>
    public static void RegisterLoader<T>(Func<ResourceFile, T?> loader) where T : class
    {
        loaders[typeof(T)] = file => loader(file);
        foreach (var key in cache.Keys.Where(k => k.Item1 == typeof(T)).ToArray()) cache.TryRemove(key, out _);
    }

    /// <summary>The full path of a resource folder or file path, or null when the path is not allowed.</summary>
    public static string? ResolvePath(string resourcePath)
    {
        if (!IsSafeRelativePath(resourcePath)) return null;
        var full = Path.GetFullPath(Path.Combine(root, resourcePath));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('~')) return false;
        return path.Split('/').All(part => part != ".." && part != ".");
    }

    /// <summary>The file of a resource path: the path with any extension; null when missing or refused.</summary>
    public static ResourceFile? Find(string resourcePath)
    {
        var full = ResolvePath(resourcePath);
        if (full == null)
        {
            Log.Warning($"[Resources] refused path \"{resourcePath}\": it must stay inside the content folder");
            return null;
        }
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(folder)) return null;
        var match = Directory.EnumerateFiles(folder, name + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
        if (match == null && File.Exists(full)) match = full;
        return match == null ? null : new ResourceFile(resourcePath, match);
    }

    public static string? LoadText(string resourcePath)
    {
        var file = Find(resourcePath);
        return file == null ? null : File.ReadAllText(file.FullPath);
    }

    /// <summary>The asset at the path, read by the type's loader (JSON by default); null when missing or unreadable.</summary>
    public static T? Load<T>(string resourcePath) where T : class =>
        (T?)cache.GetOrAdd((typeof(T), resourcePath), static key => Read(key.Item1, key.Item2));

    /// <summary>Every asset of the type under a folder, in ordinal order of their paths.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var full = ResolvePath(folder.TrimEnd('/'));
        if (full == null || !Directory.Exists(full)) return [];
        var paths = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Select(p => p[..^Path.GetExtension(p).Length])
            .Distinct()
            .OrderBy(p => p, StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var p in paths)
        {
            var asset = Load<T>(p);
            if (asset != null) result.Add(asset);
        }
        return result.ToArray();
    }

    static object? Read(Type type, string resourcePath)
    {
        var file = Find(resourcePath);
        if (file == null) return null;
        try
        {
            if (loaders.TryGetValue(type, out var loader)) return loader(file);
            if (type == typeof(string)) return File.ReadAllText(file.FullPath);
            return JsonSerializer.Deserialize(File.ReadAllText(file.FullPath), type, new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                IncludeFields = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"[Resources] {file.FullPath}: {e.Message}");
            return null;
        }
    }
}

/// <summary>A resource found on disk.</summary>
public sealed record ResourceFile(string ResourcePath, string FullPath)
{
    public string ReadText() => File.ReadAllText(FullPath);
}
