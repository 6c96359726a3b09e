using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The local player's receivers of slot drops, by message name: "OnDragAndDrop_" + source tag + "_"
/// + target tag gets {source index, target index}, "OnDragAndClear_" + tag gets the index of a slot
/// dragged out into empty space. A receiving component registers its names when it becomes the local
/// player's and forgets them when it stops being it; the engine's drag-and-drop table then carries
/// each drop straight to its receiver. Names without a receiver are ignored.
/// </summary>
public static class DragDropMessages
{
    public const string DropPrefix = "OnDragAndDrop_";
    public const string ClearPrefix = "OnDragAndClear_";

    /// <summary>Registers the receiver of a drop message ("OnDragAndDrop_A_B"), replacing an earlier one.</summary>
    public static void Receive(World world, string message, Action<int[]> receiver)
    {
        if (!TrySplitDrop(message, out var source, out var target)) return;
        DragDropHandlers.Of(world).OnDrop(source, target, (from, to) => receiver([from, to]));
    }

    /// <summary>Registers the receiver of a clear message ("OnDragAndClear_A"), replacing an earlier one.</summary>
    public static void Receive(World world, string message, Action<int> receiver)
    {
        if (!TryClearTag(message, out var tag)) return;
        DragDropHandlers.Of(world).OnClear(tag, receiver);
    }

    public static void Forget(World world, string message)
    {
        var handlers = DragDropHandlers.Of(world);
        if (message.StartsWith(DropPrefix, StringComparison.Ordinal) && TrySplitDrop(message, out var source, out var target)) handlers.RemoveDrop(source, target);
        else if (TryClearTag(message, out var tag)) handlers.RemoveClear(tag);
    }

    // Slot tags hold no "_", so the name splits at its one separator.
    static bool TrySplitDrop(string message, out string source, out string target)
    {
        source = target = "";
        var parts = message.StartsWith(DropPrefix, StringComparison.Ordinal) ? message[DropPrefix.Length..].Split('_') : [];
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0) return Refuse(message);
        (source, target) = (parts[0], parts[1]);
        return true;
    }

    static bool TryClearTag(string message, out string tag)
    {
        tag = message.StartsWith(ClearPrefix, StringComparison.Ordinal) ? message[ClearPrefix.Length..] : "";
        return tag.Length > 0 && !tag.Contains('_') || Refuse(message);
    }

    static bool Refuse(string message)
    {
        Log.Warning($"[DragDrop] \"{message}\" is not a drop or clear message name; not registered.");
        return false;
    }
}
