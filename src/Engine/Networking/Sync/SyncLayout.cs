using System.Collections.Concurrent;
using System.Reflection;

namespace Zav.Engine.Networking;

/// <summary>
/// The synchronised fields of a networked component class, per class level from the base down,
/// each level in its declared <see cref="SyncOrderAttribute"/> order. Variables take the dirty bits
/// 1, 2, 4... across the chain, a subclass's block after its base's.
/// </summary>
internal sealed class SyncLayout
{
    internal sealed record Level(Type DeclaringType, FieldInfo[] Variables, int FirstBit);

    static readonly ConcurrentDictionary<Type, SyncLayout> byType = new();

    SyncLayout(Type type, Level[] levels, FieldInfo[] collections)
    {
        Levels = levels;
        Collections = collections;
        VariableCount = levels.Sum(l => l.Variables.Length);
        FullStateKeepable = WritesDefaultPayload(type) && levels.SelectMany(l => l.Variables).Concat(collections).All(HoldsPlainValues);
    }

    /// <summary>Only the levels that declare variables (the others write no mask).</summary>
    public Level[] Levels { get; }
    public FieldInfo[] Collections { get; }
    public int VariableCount { get; }

    /// <summary>
    /// Whether a component's full state can be kept between spawns: it writes the default payload
    /// and its fields hold plain values (numbers, enumerations, strings, records of them, and
    /// references to objects, which the writing notes), so every change of what it writes passes
    /// a setter or a collection's change.
    /// </summary>
    public bool FullStateKeepable { get; }

    public static SyncLayout Of(Type type) => byType.GetOrAdd(type, Build);

    static SyncLayout Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(NetworkBehaviour); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var levels = new List<Level>();
        var collections = new List<FieldInfo>();
        var bit = 0;
        foreach (var level in chain)
        {
            var fields = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(ISyncVarField).IsAssignableFrom(f.FieldType) || typeof(ISyncCollection).IsAssignableFrom(f.FieldType))
                .Select(f => (field: f, order: OrderOf(f)))
                .OrderBy(x => x.order)
                .ToArray();
            CheckOrders(level, fields);
            var variables = fields.Where(x => typeof(ISyncVarField).IsAssignableFrom(x.field.FieldType)).Select(x => x.field).ToArray();
            collections.AddRange(fields.Where(x => typeof(ISyncCollection).IsAssignableFrom(x.field.FieldType)).Select(x => x.field));
            if (variables.Length == 0) continue;
            levels.Add(new Level(level, variables, bit));
            bit += variables.Length;
        }
        if (bit > 64) throw new InvalidOperationException($"[Net] {type.Name} declares {bit} synchronised variables; at most 64 fit the dirty mask");
        return new SyncLayout(type, levels.ToArray(), collections.ToArray());
    }

    static bool WritesDefaultPayload(Type type) =>
        type.GetMethod(nameof(NetworkBehaviour.OnSerialize), [typeof(NetworkWriter), typeof(bool)])!.DeclaringType == typeof(NetworkBehaviour);

    static bool HoldsPlainValues(FieldInfo field)
    {
        var kind = field.FieldType;
        if (!kind.IsGenericType) return false;
        var definition = kind.GetGenericTypeDefinition();
        if (definition != typeof(SyncVar<>) && definition != typeof(SyncList<>) && definition != typeof(SyncDictionary<,>)) return false;
        return kind.GetGenericArguments().All(IsPlain);
    }

    // An array or another class could change inside without its field being set again. A record's
    // reference to an object is written as that object's reference, which the writer notes.
    static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (typeof(NetworkIdentity).IsAssignableFrom(type) || typeof(NetworkBehaviour).IsAssignableFrom(type) || typeof(Core.SceneObject).IsAssignableFrom(type)) return true;
        return type.IsValueType && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => IsPlain(f.FieldType));
    }

    static int OrderOf(FieldInfo field) =>
        field.GetCustomAttribute<SyncOrderAttribute>()?.Order
        ?? throw new InvalidOperationException($"[Net] synchronised field {field.DeclaringType!.Name}.{field.Name} needs a [SyncOrder(n)]: its place is part of the wire form");

    static void CheckOrders(Type level, (FieldInfo field, int order)[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
            if (fields[i].order != i + 1)
                throw new InvalidOperationException($"[Net] the synchronised fields of {level.Name} must be numbered 1..{fields.Length} without gaps; {fields[i].field.Name} has {fields[i].order}");
        foreach (var (field, _) in fields)
            if (!field.IsInitOnly)
                throw new InvalidOperationException($"[Net] synchronised field {level.Name}.{field.Name} must be readonly");
    }
}
