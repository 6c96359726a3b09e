using System.Collections.Concurrent;
using Zav.Engine.Core;

namespace Zav.Engine.Content;

/// <summary>
/// The object templates of the process by name, as content references them. Templates are
/// immutable content shared by all worlds; registering a name again replaces the template.
/// </summary>
public static class ObjectTemplates
{
    static readonly ConcurrentDictionary<string, ObjectTemplate> byName = new(StringComparer.Ordinal);

    public static void Register(ObjectTemplate template) => byName[template.Name] = template;

    /// <summary>Takes a name out again (a template a test lent the process).</summary>
    public static void Unregister(string name) => byName.TryRemove(name, out _);

    public static ObjectTemplate? Find(string name) => byName.TryGetValue(name, out var template) ? template : null;
}
