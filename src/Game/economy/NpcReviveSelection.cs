using Zav.Engine.Core;

namespace Zav.Game.Economy;

/// <summary>Client: the companion item the captain dropped onto the revival desk's slot; -1 when none is chosen.</summary>
public sealed class NpcReviveSelection
{
    static readonly WorldLocal<NpcReviveSelection> current = new(() => new NpcReviveSelection());

    public int itemIndex = -1;

    /// <summary>The selection of the current world's client.</summary>
    public static NpcReviveSelection Current => current.Value;
}
