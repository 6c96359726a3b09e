using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>A spawned captain's state for its owner only (its purse and hold), as a ship's inventory is.</summary>
public sealed class BenchCaptainLedger : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncList<int> hold = new();

    public BenchCaptainLedger() => syncMode = SyncMode.Owner;

    public void Fill(int seed)
    {
        for (var i = 0; i < 24; i++) hold.Add(seed + i * 13);
    }
}
