using Zav.Engine.Core;

namespace Zav.Engine.Networking;

public abstract partial class NetworkBehaviour
{
    // The block of its full state as the last spawn wrote it (the first keptLength bytes; -1: none),
    // written again while nothing it holds has changed. A busy sea spawns each ship to several new
    // onlookers a second, most of whose components (equipment, skills, levels) change far less often.
    [NotCloned] byte[] keptBlock = [];
    [NotCloned] int keptLength = -1;

    /// <summary>The full-state block the last spawn wrote, while it still holds; empty when there is none.</summary>
    internal ReadOnlySpan<byte> KeptFullStateBlock => keptLength < 0 ? default : keptBlock.AsSpan(0, keptLength);

    internal bool HasKeptFullState => keptLength >= 0;

    /// <summary>
    /// Keeps a spawn's block of this component's full state, when the block follows only from
    /// state whose every change passes <see cref="ForgetKeptState"/>: the default payload of plain
    /// values (<see cref="SyncLayout.FullStateKeepable"/>) that names no object, whose net id
    /// changes with that object's spawn and not with this component.
    /// </summary>
    internal void KeepFullStateBlock(ReadOnlySpan<byte> block, bool namesAnObject)
    {
        if (!layout.FullStateKeepable || namesAnObject) return;
        if (keptBlock.Length < block.Length) keptBlock = new byte[System.Math.Max(block.Length, 2 * keptBlock.Length)];
        block.CopyTo(keptBlock);
        keptLength = block.Length;
    }

    /// <summary>Something the full state holds may have changed.</summary>
    internal void ForgetKeptState() => keptLength = -1;
}
