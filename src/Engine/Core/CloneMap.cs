namespace Zav.Engine.Core;

/// <summary>While an object tree is copied: which source object or component became which copy.</summary>
public sealed class CloneMap
{
    readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject source, EngineObject copy) => map[source] = copy;

    /// <summary>The copy of a reference inside the copied tree, or the reference itself when it points outside.</summary>
    public T? Remap<T>(T? source) where T : EngineObject =>
        source is not null && map.TryGetValue(source, out var copy) ? (T)copy : source;

    internal object? RemapObject(object? source) =>
        source is EngineObject e && map.TryGetValue(e, out var copy) ? copy : source;
}

/// <summary>
/// A field object that copies its own state when its component is cloned (synchronised variables
/// and collections, which must not be shared between an object and its copy).
/// </summary>
public interface ICloneableField
{
    void CopyFrom(object source, CloneMap map);
}

/// <summary>Marks a field that a copy does not take over; it keeps the value its constructor gave it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
