using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The real server with the island of twelve bastions owned by "Fleet_C" (tag "CCC"): its Master
/// Cora on client 0 and its plain Member Cid on client 1, and Anne of "Fleet_A" on client 2. The
/// towers stand full at level 1, their capture hits forgotten. Requests go out from the captains'
/// own clients; answers are what those clients were shown.
/// </summary>
sealed class TowerJobRig : IDisposable
{
    public const string Fleet = "Fleet_C";
    public const int Master = 0, Member = 1, Rival = 2;

    public IslandRig Rig { get; }
    public Player Cora { get; }
    public Player Cid { get; }
    public Player Anne { get; }
    public int FleetId { get; }
    public int RivalId { get; }

    public TowerJobRig(string? dataPath = null)
    {
        Rig = new IslandRig(3, dataPath);
        (Cora, Cid, Anne) = (Rig.Captain(0, "Cora"), Rig.Captain(1, "Cid"), Rig.Captain(2, "Anne"));
        FleetId = Rig.Fleet(Fleet, "CCC", Cora, Cid);
        RivalId = Rig.Fleet("Fleet_A", "AAA", Anne);
        foreach (var tower in Rig.Towers)
        {
            Rig.Weaken(tower);
            Rig.Hit(Cora, tower, 1);
        }
        Assert.True(Rig.RunUntil(() => Rig.OnServer(() => Rig.Towers.All(t => t.monster!.health!.current == 12000))), "the towers did not come back");
        ForgetHits();
        Assert.True(Rig.RunUntil(() => Own(Master).guild.guildId == FleetId && Own(Member).guild.guildId == FleetId));
    }

    public void Dispose() => Rig.Dispose();

    public Player Captain(int client) => client switch { Master => Cora, Member => Cid, _ => Anne };

    /// <summary>The client's copy of its own captain's fleet component.</summary>
    public PlayerGuild Own(int client) => Rig.Copy<PlayerGuild>(Captain(client), client)!;

    /// <summary>Sends a request from the captain's own client.</summary>
    public void Ask(int client, Action<PlayerGuild> request)
    {
        var own = Own(client);
        using (Rig.Clients[client].Enter()) request(own);
    }

    /// <summary>Sends the request and waits for the snapshot that follows it; returns the answers shown meanwhile.</summary>
    public IReadOnlyList<(string message, float duration)> AskAndWait(int client, Action<PlayerGuild> request)
    {
        var before = Shown(client).Count;
        var snapshotAt = Own(client).islandSnapshotReceivedAt;
        Ask(client, request);
        Assert.True(Rig.RunUntil(() => Own(client).islandSnapshotReceivedAt != snapshotAt), "no snapshot followed the request");
        // The risky-action throttle must pass before the next request.
        Rig.RunSeconds(PlayerGuild.RequestSpacing + 0.05);
        return Shown(client).Skip(before).ToList();
    }

    public IReadOnlyList<(string message, float duration)> Shown(int client) => Rig.Notices[Rig.Clients[client]].Shown;

    /// <summary>The last snapshot the client holds of its fleet's island.</summary>
    public GuildIslandSyncData Snapshot(int client) => Assert.Single(Own(client).syncGuildIslands);

    public IslandTower Tower(int index) => Rig.Towers[index];

    public void OnServer(Action action) => Rig.OnServer(action);
    public T OnServer<T>(Func<T> read) => Rig.OnServer(read);

    public long Now => Rig.OnServer(GuildTreasuryService.UtcNowSeconds);

    // ---- the fleet's gold ----

    public void SetTreasury(long balance) => Rig.OnServer(() => Rig.Db.connection!.Execute("UPDATE GuildTreasuryRecord SET balance=? WHERE guildName=?", balance, Fleet));

    public long Treasury => Rig.OnServer(() => Rig.Db.GetGuildTreasury(Fleet, FleetId).balance);

    public List<GuildTreasuryEntry> Ledger => Rig.OnServer(() =>
        Rig.Db.connection!.Query<GuildTreasuryEntry>("SELECT * FROM GuildTreasuryEntry WHERE operation LIKE 'tower%' ORDER BY utc, rowid"));

    public List<string?> TowerNews => Rig.OnServer(() =>
        Rig.Db.connection!.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category='Kule' ORDER BY id").Select(n => n.message).ToList());

    public List<GuildTowerJob> StoredJobs => Rig.OnServer(() => Rig.Db.LoadGuildTowerJobs());

    public long[] StoredCooldowns => Rig.OnServer(() => Rig.Db.LoadGuildTowerCooldowns(IslandRig.IslandKey, 12));

    // ---- towers ----

    /// <summary>Server: the tower at that level, full, as the island, the tower and the store know it.</summary>
    public void SetLevel(int index, int level) => Rig.OnServer(() =>
    {
        var island = Rig.Island;
        island.towerLevels[index] = level;
        Tower(index).SetTowerLevel(level, fillHealth: true);
        Rig.Db.SaveIslandTowerLevelsCsv(IslandRig.IslandKey, island.towerLevels);
    });

    public void SetHealth(int index, int health) => Rig.OnServer(() => Tower(index).monster!.health!.current = health);

    public int Health(int index) => Rig.OnServer(() => Tower(index).monster!.health!.current);

    /// <summary>Server: no tower counts as hit lately (the capture's hits are behind them).</summary>
    public void ForgetHits() => Rig.OnServer(() =>
    {
        foreach (var tower in Rig.Towers) tower.monster!.lastDamageReceivedTime = 0;
    });

    /// <summary>Moves the server's wall clock on (the network time stays) and lets the server clock and the job tick see it.</summary>
    public void Jump(double seconds)
    {
        Rig.Store.Clock.UtcNow = Rig.Store.Clock.UtcNow.AddSeconds(seconds);
        Rig.RunSeconds(2.1);
    }
}
