using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Worlds;

namespace Zav.Game.Social;

// The fleet window's bridge to the islands: tower requests with the price, duration and level the
// member's window showed (the island manager checks them and answers), and the snapshot of the
// fleet's islands with the server's clock, so the window can count tower timers down.
public partial class PlayerGuild
{
    public const double IslandRequestSpacing = 1.5;

    /// <summary>Server: network time before which a snapshot request is not answered.</summary>
    public double nextIslandRequestAt;

    /// <summary>Client: the last snapshot of the fleet's islands and the network time it arrived.</summary>
    public GuildIslandSyncData[] syncGuildIslands = [];
    public double islandSnapshotReceivedAt;

    public void RequestUpgradeIslandTower(string islandMapName, int towerIndex, long approvedCost, int approvedDuration, int approvedLevel) =>
        SendCommand(CmdUpgradeIslandTower, islandMapName, towerIndex, approvedCost, approvedDuration, approvedLevel);

    public void RequestRepairIslandTower(string islandMapName, int towerIndex, long approvedCost, int approvedDuration) =>
        SendCommand(CmdRepairIslandTower, islandMapName, towerIndex, approvedCost, approvedDuration);

    public void RequestMaxAllIslandTowers(string islandMapName) => SendCommand(CmdMaxAllIslandTowers, islandMapName);

    public void RequestGuildIslands() => SendCommand(CmdRequestGuildIslands);

    /// <summary>Client: the server's UTC seconds now, from the snapshot's clock and the network time since; 0 without a snapshot row.</summary>
    public long EstimatedIslandUtc =>
        syncGuildIslands.Length == 0 ? 0 : syncGuildIslands[0].serverUtc + (long)Math.Max(0, Now - islandSnapshotReceivedAt);

    // ---- commands ----

    /// <summary>Builds or raises one tower; the member gets a fresh snapshot whatever the answer.</summary>
    [Command]
    public void CmdUpgradeIslandTower(string? islandMapName, int towerIndex, long approvedCost, int approvedDuration, int approvedLevel)
    {
        if (!PassTowerGate()) return;
        if (IslandManager.singleton is { } manager) manager.UpgradeIslandTower(player!, islandMapName, towerIndex, approvedCost, approvedDuration, approvedLevel);
        SendGuildIslandSnapshot();
    }

    /// <summary>Repairs one tower; the member gets a fresh snapshot whatever the answer.</summary>
    [Command]
    public void CmdRepairIslandTower(string? islandMapName, int towerIndex, long approvedCost, int approvedDuration)
    {
        if (!PassTowerGate()) return;
        if (IslandManager.singleton is { } manager) manager.RepairIslandTower(player!, islandMapName, towerIndex, approvedCost, approvedDuration);
        SendGuildIslandSnapshot();
    }

    /// <summary>The removed batch upgrade: the member is only told so.</summary>
    [Command]
    public void CmdMaxAllIslandTowers(string? islandMapName)
    {
        if (!PassTowerGate()) return;
        IslandManager.singleton?.UpgradeAllIslandTowers(player, islandMapName);
    }

    [Command]
    public void CmdRequestGuildIslands()
    {
        if (!InGuild || IslandManager.singleton == null || Now < nextIslandRequestAt) return;
        nextIslandRequestAt = Now + IslandRequestSpacing;
        SendGuildIslandSnapshot();
    }

    // Tower requests need a fleet and pass the risky-action throttle before the island manager sees them.
    bool PassTowerGate() => InGuild && PassThrottle();

    /// <summary>Server: sends the member the islands his fleet owns (an empty list is an answer too).</summary>
    public void SendGuildIslandSnapshot()
    {
        if (!ServerOnly.Check(this, nameof(SendGuildIslandSnapshot))) return;
        if (!NetworkServer.For(World!).active)
        {
            Log.Warning("[PlayerGuild] SendGuildIslandSnapshot needs an active server; ignored.");
            return;
        }
        if (IslandManager.singleton is not { } manager || connectionToClient == null) return;
        SendTarget(connectionToClient, TargetRpcGuildIslands, manager.BuildGuildIslandSnapshot(guild.guildId));
    }

    [TargetRpc]
    public void TargetRpcGuildIslands(GuildIslandSyncData[]? islands)
    {
        syncGuildIslands = islands ?? [];
        islandSnapshotReceivedAt = Now;
    }
}
