using System.Runtime.InteropServices;

namespace Zav.Engine.Core;

/// <summary>
/// Finding an engine object in a list by reference. Their equality is reference equality already,
/// but the list's own search calls it virtually for every item: the registries of a busy world
/// (roots, bodies, agents) hold thousands, and every object made or enabled searched them.
/// </summary>
internal static class ReferenceSearch
{
    /// <summary>The last index holding the item, or -1; the same as the first for an item listed once.</summary>
    public static int LastIndexOf<T>(List<T> list, T item) where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = items.Length - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => LastIndexOf(list, item) >= 0;

    /// <summary>Removes the item listed once; false when it is not listed.</summary>
    public static bool RemoveListedOnce<T>(List<T> list, T item) where T : class
    {
        var index = LastIndexOf(list, item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}
