using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Worlds;

// A fleet member asks to build, raise or repair a tower of an island his fleet owns, with the
// values his window showed; the request is checked against the current rules and state, paid
// from the fleet treasury and stored as a running job. Every answer is a "LOC:" key shown for 5 s;
// requests that fail the basic checks (no fleet, no right, a bad index) are dropped unanswered.
public sealed partial class IslandManager
{
    public const float TowerAnswerSeconds = 5;
    public const string MaxAllRemovedText = "Max all kaldırıldı. Kuleleri tek tek yükselt.";
    public const string IslandNotOwner = "LOC:island_not_owner";
    public const string IslandTowersMax = "LOC:island_towers_max";
    public const string TowerErrorRepairFirst = "LOC:tower_error_repair_first";
    public const string TowerErrorDestroyed = "LOC:tower_error_destroyed";
    public const string TowerErrorFull = "LOC:tower_error_full";
    public const string TowerErrorCombat = "LOC:tower_error_combat";
    public const string TowerErrorDatabase = "LOC:tower_error_database";
    public const string TowerUpgradeStarted = "LOC:tower_upgrade_started";
    public const string TowerRepairStarted = "LOC:tower_repair_started";

    // Members can repeat a request that meets a failing store as often as the throttle lets them.
    readonly RateLimitedLog towerStartLog = new();

    /// <summary>Server: the batch upgrade is gone; the member is told to raise towers one by one.</summary>
    public void UpgradeAllIslandTowers(Player? player, string? islandMapName)
    {
        if (!ServerOnly.Check(this, nameof(UpgradeAllIslandTowers)) || player == null) return;
        player.ShowGlobalNotification(MaxAllRemovedText, TowerAnswerSeconds);
    }

    /// <summary>Upgrade seconds as the rules demand them: at least 1.</summary>
    public int UpgradeDuration => Math.Max(1, towerUpgradeDurationSeconds);

    /// <summary>Server: builds (level 0) or raises the tower by one level when the sent level, cost and duration are still the server's.</summary>
    public void UpgradeIslandTower(Player player, string? islandMapName, int towerIndex, long approvedCost, int approvedDuration, int approvedLevel)
    {
        if (!ServerOnly.Check(this, nameof(UpgradeIslandTower)) || ResolveTowerActor(player, islandMapName, towerIndex) is not { } actor) return;
        if (towerUpgradeCosts.Count == 0) return;
        var level = actor.Level;
        var price = TowerOperationRules.PriceForLevel(level + 1, towerUpgradeCosts);
        if (price < 0 || !actor.Tower.HasLevel(level + 1))
        {
            Answer(player, IslandTowersMax);
            return;
        }
        if (approvedLevel != level || approvedCost != price || approvedDuration != UpgradeDuration)
        {
            Answer(player, Database.Database.TowerErrorChanged);
            return;
        }
        if (!actor.Holds(level == 0 ? GuildPermission.BuildTower : GuildPermission.UpgradeTower)) return;
        if (UpgradeRefusal(actor) is { } refusal)
        {
            Answer(player, refusal);
            return;
        }
        var now = GuildTreasuryService.UtcNowSeconds();
        var job = NewJob(actor, TowerOperationRules.Upgrade, level + 1, now, now + UpgradeDuration, price);
        if (StartTowerJob(actor, job)) Answer(player, TowerUpgradeStarted);
    }

    string? UpgradeRefusal(TowerActor actor)
    {
        if (Job(actor.Island, actor.Index, TowerOperationRules.Upgrade) != null) return Database.Database.TowerErrorBusy;
        if (!TowerOperationRules.CanStartUpgrade(actor.Level, actor.Health.current, actor.Health.max, actor.Monster.isRepairing)) return TowerErrorRepairFirst;
        if (GuildTreasuryService.UtcNowSeconds() < TowerUpgradeEnds(actor.Island, actor.Index)) return Database.Database.TowerErrorCooldown;
        return null;
    }

    /// <summary>Server: repairs the tower in steps when the sent cost and duration are still the server's and it was not hit lately.</summary>
    public void RepairIslandTower(Player player, string? islandMapName, int towerIndex, long approvedCost, int approvedDuration)
    {
        if (!ServerOnly.Check(this, nameof(RepairIslandTower)) || ResolveTowerActor(player, islandMapName, towerIndex) is not { } actor) return;
        if (!actor.Holds(GuildPermission.UpgradeTower)) return;
        var level = actor.Level;
        var cost = TowerOperationRules.RepairCostForLevel(level, towerUpgradeCosts);
        var duration = TowerOperationRules.RepairDuration(actor.Health.current, actor.Health.max);
        if (cost < 0 || cost != approvedCost || duration != approvedDuration)
        {
            Answer(player, Database.Database.TowerErrorChanged);
            return;
        }
        var now = GuildTreasuryService.UtcNowSeconds();
        if (RepairRefusal(actor, now) is { } refusal)
        {
            Answer(player, refusal);
            return;
        }
        var job = NewJob(actor, TowerOperationRules.Repair, level, now, now + approvedDuration, cost);
        job.repairRuleVersion = TowerOperationRules.RepairRuleVersion;
        if (StartTowerJob(actor, job)) Answer(player, TowerRepairStarted);
    }

    string? RepairRefusal(TowerActor actor, long now)
    {
        if (actor.Level < 1 || actor.Health.current < 1) return TowerErrorDestroyed;
        if (actor.Monster.isRepairing || Job(actor.Island, actor.Index, TowerOperationRules.Repair) != null) return Database.Database.TowerErrorBusy;
        if (TowerOperationRules.IsFull(actor.Health.current, actor.Health.max)) return TowerErrorFull;
        if (now < TowerCombatReady(actor.Tower, now)) return TowerErrorCombat;
        return null;
    }

    /// <summary>
    /// The tower a member means, or none: the server must run with the island state applied, the
    /// member must be in a fleet, and the index must name a tower with its monster. An island that
    /// is not his fleet's is the only case answered.
    /// </summary>
    TowerActor? ResolveTowerActor(Player? player, string? islandMapName, int towerIndex)
    {
        if (World is not { } world || !NetworkServer.For(world).active || !TowerStateReady) return null;
        if (player == null || player.guild is not { InGuild: true } fleet) return null;
        var island = FindIslandByKey(islandMapName);
        if (island == null || island.currentOwnerGuildId != fleet.guild.guildId)
        {
            Answer(player, IslandNotOwner);
            return null;
        }
        island.EnsureTowerLevels();
        if (towerIndex < 0 || towerIndex >= island.towers.Count || towerIndex >= island.towerLevels.Length) return null;
        if (island.towers[towerIndex] is not { monster: { health: { } health } monster } tower) return null;
        return new TowerActor(player, fleet, island, towerIndex, tower, monster, health);
    }

    static GuildTowerJob NewJob(TowerActor actor, int kind, int targetLevel, long now, long ends, long cost) => new()
    {
        kind = kind,
        islandName = actor.Island.Key,
        towerIndex = actor.Index,
        fromLevel = actor.Level,
        targetLevel = targetLevel,
        startedUtc = now,
        endsUtc = ends,
        startHealth = actor.Health.current,
        maxHealth = actor.Health.max,
        cost = cost,
    };

    /// <summary>
    /// Pays and stores the job in one store transaction; on success it runs from now on and the
    /// fleet's online members see the new treasury. A refusal of the store or its failure is answered.
    /// </summary>
    bool StartTowerJob(TowerActor actor, GuildTowerJob job)
    {
        var fleet = actor.Fleet.guild;
        try
        {
            var store = ReadyStore() ?? throw new InvalidOperationException("the store is not ready");
            if (!store.TryStartGuildTowerJob(fleet.name!, fleet.guildId, actor.Player.Name, job, actor.Island.towerLevels, BuildTowerCurrentHealths(actor.Island), out var error))
            {
                Answer(actor.Player, error);
                return false;
            }
        }
        catch (Exception e)
        {
            towerStartLog.Write(LogLevel.Error, "tower-job-start", Tag + "Tower job start failed: " + e, World!.Clock.Time);
            Answer(actor.Player, TowerErrorDatabase);
            return false;
        }
        towerJobs[job.key] = job;
        if (job.kind == TowerOperationRules.Repair) actor.Monster.isRepairing = true;
        NotifyTreasury(fleet.name!);
        return true;
    }

    static void NotifyTreasury(string guildName)
    {
        try { GuildTreasuryService.NotifyMembers(guildName); }
        catch (Exception e) { Log.Warning(Tag + "Tower job committed; treasury notification failed: " + e.Message); }
    }

    static void Answer(Player player, string text) => player.ShowGlobalNotification(text, TowerAnswerSeconds);
}
