using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>What every observer of a spawned captain is sent: a name, a few numbers and a long list, as a ship's state is.</summary>
public sealed class BenchCaptainLog : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncVar<string?> captainName = new();
    [SyncOrder(2)] public readonly SyncVar<long> gold = new();
    [SyncOrder(3)] public readonly SyncVar<int> level = new();
    [SyncOrder(4)] public readonly SyncList<int> cargo = new();

    /// <summary>Fills the state as a loaded captain's would be, different for each.</summary>
    public void Fill(int seed)
    {
        captainName.Value = $"Captain {seed:D5} of the Western Reach";
        gold.Value = 1_000_000L + seed * 37;
        level.Value = 1 + seed % 60;
        for (var i = 0; i < 48; i++) cargo.Add(seed * 31 + i * 977);
    }
}
