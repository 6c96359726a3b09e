using Zav.Engine.Core;

namespace Zav.Engine.Networking;

public abstract partial class NetworkBehaviour
{
    // The block of its full state as the last spawn wrote it (the first keptLength bytes; -1: none),
    // written again while nothing it holds has changed. A busy sea spawns each ship to several new
    // onlookers a second, most of whose components (equipment, skills, levels) change far less often.
    [NotCloned] byte[] keptBlock = [];
    [NotCloned] int keptLength = -1;
    // The objects the kept block names, each with what was written for it.
    [NotCloned] NamedObjects.Named[] keptNames = [];
    [NotCloned] int keptNameCount;

    /// <summary>The full-state block the last spawn wrote, while it still holds; empty when there is none.</summary>
    internal ReadOnlySpan<byte> KeptFullStateBlock => keptLength < 0 ? default : keptBlock.AsSpan(0, keptLength);

    /// <summary>Whether a kept block still holds: nothing it holds has changed and each object it names would be written the same.</summary>
    internal bool HasKeptFullState
    {
        get
        {
            if (keptLength < 0) return false;
            foreach (ref readonly var named in keptNames.AsSpan(0, keptNameCount))
                if (!NamedObjects.StillWrittenAs(named)) return false;
            return true;
        }
    }

    /// <summary>
    /// Keeps a spawn's block of this component's full state, when the block follows only from
    /// state whose every change passes <see cref="ForgetKeptState"/> (the default payload of plain
    /// values, <see cref="SyncLayout.FullStateKeepable"/>) and from the objects it names, each
    /// spawned or destroyed.
    /// </summary>
    internal void KeepFullStateBlock(ReadOnlySpan<byte> block, NamedObjects naming)
    {
        if (!layout.FullStateKeepable || !naming.Keepable) return;
        if (keptBlock.Length < block.Length) keptBlock = new byte[System.Math.Max(block.Length, 2 * keptBlock.Length)];
        block.CopyTo(keptBlock);
        keptLength = block.Length;
        var names = naming.Names;
        if (keptNames.Length < names.Length) keptNames = new NamedObjects.Named[names.Length];
        Array.Clear(keptNames, names.Length, keptNameCount > names.Length ? keptNameCount - names.Length : 0);
        names.CopyTo(keptNames);
        keptNameCount = names.Length;
    }

    /// <summary>Something the full state holds may have changed.</summary>
    internal void ForgetKeptState() => keptLength = -1;
}
