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

    SyncLayout(Level[] levels, FieldInfo[] collections)
    {
        Levels = levels;
        Collections = collections;
        VariableCount = levels.Sum(l => l.Variables.Length);
    }

    /// <summary>Only the levels that declare variables (the others write no mask).</summary>
    public Level[] Levels { get; }
    public FieldInfo[] Collections { get; }
    public int VariableCount { get; }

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
        return new SyncLayout(levels.ToArray(), collections.ToArray());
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
