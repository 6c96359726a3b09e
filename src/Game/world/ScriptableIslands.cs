using Zav.Engine.Content;

namespace Zav.Game.Worlds;

/// <summary>The world's islands and their towers' prices ("World/Islands"): what the island manager is set up with.</summary>
public sealed class ScriptableIslands : Asset
{
    public const string ResourcePath = "World/Islands";

    /// <summary>Entry 0 builds level 1, entry k upgrades to level k + 1; the count is the highest tower level.</summary>
    public long[] towerUpgradeCosts = [10000, 20000, 30000, 40000];
    /// <summary>Seconds between the periodic tower-health saves; 0 or less saves only at the usual moments.</summary>
    public float towerHealthPeriodicSaveSeconds;
    public IslandDefinition[] islands = [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var i = 0; i < islands.Length; i++)
        {
            if (islands[i] is not { } island) continue;
            if (string.IsNullOrWhiteSpace(island.mapName)) context.Error($"islands[{i}].mapName", "names no sea map");
            if (island.tower == null) context.Error($"islands[{i}].tower", "names no tower kind");
        }
        if (towerUpgradeCosts.Any(c => c < 0)) context.Error(nameof(towerUpgradeCosts), "holds a negative price");
    }
}
