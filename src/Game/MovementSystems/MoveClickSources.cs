using Zav.Engine.Core;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The input sources of click-to-move registered for a world. Without a pointer no click is ever
/// seen; without a collectible picker taps find no collectible.
/// </summary>
public static class MoveClickSources
{
    static readonly WorldLocal<IWorldPointer?> pointer = new();
    static readonly WorldLocal<ICollectiblePicker?> collectibles = new();

    public static IWorldPointer? Pointer
    {
        get => pointer.Value;
        set => pointer.Value = value;
    }

    public static ICollectiblePicker? Collectibles
    {
        get => collectibles.Value;
        set => collectibles.Value = value;
    }
}
