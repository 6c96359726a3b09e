/*
 * Holds a synchronised variable, a list and a dictionary, and turns the change events of the two
 * collections into lines of text, so tests can compare what changed and in what order.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A component with a synchronised list and dictionary (they take no dirty bit).</summary>
public class TestLoot : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<int> rolls = new();
    [SyncOrder(2)] public readonly SyncList<int> loot = new();
    [SyncOrder(3)] public readonly SyncDictionary<string, int> counts = new();

    public readonly List<string> lootEvents = new();
    public readonly List<string> countEvents = new();

    public TestLoot()
    {
        loot.Changed += (op, index, _, item) => lootEvents.Add($"{op} {index} {item}");
        counts.Changed += (op, key, old, now) => countEvents.Add($"{op} {key} {old}->{now}");
    }
}
