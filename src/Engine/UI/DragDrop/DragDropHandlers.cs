using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.UI;

/// <summary>
/// Who takes a slot drop, per world: a handler per (source tag, target tag) pair gets
/// (source index, target index), and a handler per source tag gets the index of a slot dragged
/// out into empty space. Pairs without a handler are ignored. Custom rules run before the table
/// (the skill bar's own moves) and may take the drop.
/// </summary>
public sealed class DragDropHandlers
{
    static readonly WorldLocal<DragDropHandlers?> instance = new();

    readonly Dictionary<(string source, string target), Action<int, int>> drops = new();
    readonly Dictionary<string, Action<int>> clears = new(StringComparer.Ordinal);
    readonly List<Func<DragDropSlot, DragDropSlot, bool?>> rules = new();

    public static DragDropHandlers Of(World world)
    {
        var h = instance.Get(world);
        if (h != null) return h;
        h = new DragDropHandlers();
        instance.Set(world, h);
        return h;
    }

    public static DragDropHandlers Current => Of(World.Current);

    /// <summary>Handles drops of a slot tagged <paramref name="sourceTag"/> onto one tagged <paramref name="targetTag"/> (replaces an earlier handler).</summary>
    public void OnDrop(string sourceTag, string targetTag, Action<int, int> handler) => drops[(sourceTag, targetTag)] = handler;

    /// <summary>Handles a slot of the tag dropped outside every slot.</summary>
    public void OnClear(string sourceTag, Action<int> handler) => clears[sourceTag] = handler;

    public void RemoveDrop(string sourceTag, string targetTag) => drops.Remove((sourceTag, targetTag));
    public void RemoveClear(string sourceTag) => clears.Remove(sourceTag);

    /// <summary>
    /// A rule tried before the table: it returns null to pass, or whether the source counts as taken
    /// by a slot (the drop is then finished).
    /// </summary>
    public void AddRule(Func<DragDropSlot, DragDropSlot, bool?> rule) => rules.Add(rule);

    public bool HasDropHandler(string sourceTag, string targetTag) => drops.ContainsKey((sourceTag, targetTag));

    internal bool? ApplyRules(DragDropSlot source, DragDropSlot target)
    {
        foreach (var rule in rules.ToArray())
        {
            try
            {
                var result = rule(source, target);
                if (result != null) return result;
            }
            catch (Exception e) { Log.Exception(e, "[UI] drag and drop rule:"); }
        }
        return null;
    }

    internal void DeliverDrop(string sourceTag, string targetTag, int sourceIndex, int targetIndex)
    {
        if (!drops.TryGetValue((sourceTag, targetTag), out var handler)) return;
        try { handler(sourceIndex, targetIndex); }
        catch (Exception e) { Log.Exception(e, $"[UI] drop {sourceTag} -> {targetTag}:"); }
    }

    internal void DeliverClear(string sourceTag, int sourceIndex)
    {
        if (!clears.TryGetValue(sourceTag, out var handler)) return;
        try { handler(sourceIndex); }
        catch (Exception e) { Log.Exception(e, $"[UI] clear {sourceTag}:"); }
    }
}
