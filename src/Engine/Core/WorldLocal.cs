using System.Runtime.CompilerServices;

namespace Zav.Engine.Core;

/// <summary>
/// A value that each world keeps for itself: the game's "static" singletons and registries
/// (<c>Database.singleton</c>, <c>Player.onlinePlayers</c>...) are declared with it, so two worlds
/// in one process never share them. Reads and writes go to the world being ticked. A value type
/// lives in a box of its own per world, written in place, so a write allocates nothing (entities
/// write the frame number every frame).
/// </summary>
public sealed class WorldLocal<T>
{
    readonly int slot = WorldLocalSlots.Next();
    readonly Func<T>? factory;

    public WorldLocal() { }

    /// <summary>With a factory, each world gets its own fresh value on first read.</summary>
    public WorldLocal(Func<T> factory) => this.factory = factory;

    public T Value
    {
        get => Get(World.Current);
        set => Set(World.Current, value);
    }

    static readonly bool boxed = typeof(T).IsValueType;

    public T Get(World world)
    {
        ref var stored = ref world.LocalSlot(slot);
        if (boxed)
        {
            if (stored is StrongBox<T> box) return box.Value!;
        }
        else if (stored is T value) return value;
        if (stored == null && factory != null)
        {
            var created = factory();
            // The factory may have read other values and grown the slot table: store anew.
            Set(world, created);
            return created;
        }
        return default!;
    }

    public void Set(World world, T value)
    {
        ref var stored = ref world.LocalSlot(slot);
        if (!boxed) stored = value;
        else if (stored is StrongBox<T> box) box.Value = value;
        else stored = new StrongBox<T>(value);
    }
}

/// <summary>Hands out slot numbers; one counter for every value type of <see cref="WorldLocal{T}"/>.</summary>
internal static class WorldLocalSlots
{
    static int next;
    public static int Next() => Interlocked.Increment(ref next) - 1;
}
