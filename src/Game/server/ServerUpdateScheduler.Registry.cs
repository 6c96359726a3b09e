using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Server;

public sealed partial class ServerUpdateScheduler
{
    /// <summary>
    /// The components of one kind the scheduler ticks, in the order they registered. A removal
    /// leaves an empty slot until the end of the next run, so removing (or destroying) a component
    /// while the registry runs neither skips nor repeats another; components added during a run
    /// first tick in the next one.
    /// </summary>
    public sealed class Registry<T> where T : Behaviour
    {
        public const int InitialCapacity = 1024;

        readonly List<T?> items = new(InitialCapacity);
        readonly Dictionary<T, int> indices = new(ReferenceEqualityComparer.Instance);
        bool dirty;

        /// <summary>Registered components.</summary>
        public int Count => indices.Count;

        /// <summary>Slots in use, the empty ones left by removals included (compact after each run).</summary>
        public int SlotCount => items.Count;

        public bool Contains(T item) => indices.ContainsKey(item);

        /// <summary>Registers the component once; false when it already was.</summary>
        public bool Add(T item)
        {
            if (!indices.TryAdd(item, items.Count)) return false;
            items.Add(item);
            return true;
        }

        /// <summary>Unregisters the component; false when it was not registered.</summary>
        public bool Remove(T item)
        {
            if (!indices.Remove(item, out var slot)) return false;
            items[slot] = null;
            dirty = true;
            return true;
        }

        /// <summary>Ticks every enabled component registered when the run began; a throwing tick is logged and the others go on.</summary>
        public void Run(Action<T> tick)
        {
            var count = items.Count;
            for (var slot = 0; slot < count; slot++)
            {
                var item = items[slot];
                if (item is null || !item.IsActiveAndEnabled) continue;
                try { tick(item); }
                catch (Exception e) { Log.Exception(e, $"[ServerUpdateScheduler] tick of {item}:"); }
            }
            if (dirty) Compact();
        }

        void Compact()
        {
            var free = 0;
            for (var slot = 0; slot < items.Count; slot++)
            {
                if (items[slot] is not { } item) continue;
                items[free] = item;
                indices[item] = free;
                free++;
            }
            items.RemoveRange(free, items.Count - free);
            dirty = false;
        }

        public void Clear()
        {
            items.Clear();
            indices.Clear();
            dirty = false;
        }

        /// <summary>The registered components in ticking order.</summary>
        public IEnumerable<T> Items
        {
            get
            {
                foreach (var item in items) if (item is not null) yield return item;
            }
        }
    }
}
