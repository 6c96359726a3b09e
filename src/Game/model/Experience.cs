using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Model;

/// <summary>
/// Progress toward the next level, kept twice: within the current level (what the bar shows) and
/// as the total ever earned (what the store and the rankings keep). A level-up needs enough
/// experience and the level's promotion quests completed; until then experience keeps adding up.
/// </summary>
public class Experience : NetworkBehaviour
{
    /// <summary>Cumulative thresholds of the old level curve, only for stored rows without in-level experience.</summary>
    public static readonly long[] LegacyThresholds = [0, 2000, 3000, 5000, 10000, 20000, 50000, 100000, 200000, 400000];

    public Level? level;

    [SyncOrder(1)] readonly SyncVar<long> levelExperience = new();
    [SyncOrder(2)] readonly SyncVar<long> total = new();
    /// <summary>The server's experience table, copied for clients.</summary>
    [SyncOrder(3)] public readonly SyncList<long> expTable = new();
    /// <summary>Names of the configured promotion quests, for clients.</summary>
    [SyncOrder(4)] public readonly SyncList<string> promotionQuests = new();

    bool totalInitialised;

    /// <summary>Raised once per level gained.</summary>
    public readonly GameEvent onLevelUp = new();

    Level Levels => level ?? throw new InvalidOperationException($"[Experience] \"{Name}\" has no level component");

    public long totalExperience => total.Value;

    /// <summary>The experience within the current level. Writing it on the server moves the total and may level up.</summary>
    public long current
    {
        get => levelExperience.Value;
        set
        {
            var old = levelExperience.Value;
            var server = ServerOnly.IsActive(this);
            if (server)
            {
                EnsureTotalDerived();
                total.Value = ExperienceMath.MoveTotal(total.Value, old, value);
            }
            levelExperience.Value = value <= old ? Math.Max(value, 0) : value;
            if (server) RunLevelUpLoop();
        }
    }

    public long max => level == null ? 0 : GetMaxExpForLevel(level.current);

    public long GetMaxExpForLevel(int forLevel)
    {
        var manager = LevelManager.singleton;
        if (ServerOnly.IsActive(this) && manager != null) return manager.GetMaxExpForLevel(forLevel);
        return forLevel > 0 && forLevel < expTable.Count ? expTable[forLevel] - expTable[forLevel - 1] : 0;
    }

    public float Percent
    {
        get
        {
            if (level != null && level.current == level.max) return 1;
            var needed = max;
            return current == 0 || needed == 0 ? 0 : (float)current / needed;
        }
    }

    public long NextLevelTotalExperience
    {
        get
        {
            if (level == null || level.current == level.max) return 0;
            var index = level.current;
            if (index <= 0) return 0;
            var manager = LevelManager.singleton;
            if (ServerOnly.IsActive(this) && manager != null) return manager.TryGetThreshold(index, out var threshold) ? threshold : 0;
            return index < expTable.Count ? expTable[index] : 0;
        }
    }

    public override void OnStartServer()
    {
        EnsureTotalDerived();
        var manager = LevelManager.singleton;
        if (manager == null) return;
        expTable.AddRange(manager.experienceTable);
        foreach (var requirement in manager.levelUpRequirements)
        {
            var name = requirement?.requiredQuest?.name;
            if (!string.IsNullOrEmpty(name)) promotionQuests.Add(name);
        }
    }

    public void TryLevelUp()
    {
        if (!ServerOnly.Check(this, nameof(TryLevelUp))) return;
        RunLevelUpLoop();
    }

    public void ReconcileLoadedLevelOnServer()
    {
        if (ServerOnly.IsActive(this)) RunLevelUpLoop();
    }

    void RunLevelUpLoop()
    {
        if (level == null) return;
        while (level.current < level.max)
        {
            var needed = max;
            if (needed <= 0 || current < needed || !CanLevelUp()) return;
            levelExperience.Value = current - needed;
            level.current++;
            onLevelUp.Invoke();
        }
    }

    /// <summary>
    /// The promotion gate: every level quest of the current level is completed, and there is at
    /// least one (a level without one never lets the player level up). Companions have no gate.
    /// </summary>
    public bool CanLevelUp()
    {
        // Summoned companions have no quest journal: their levels come from experience alone.
        if (GetComponent<IOwnedCompanion>() != null) return true;
        var player = GetComponent<Player>();
        var journal = player?.quests;
        if (player == null || journal == null || level == null) return false;
        var counted = 0;
        foreach (var quest in ScriptableQuest.All.Values)
        {
            if (!QuestAccessRules.IsLevelQuest(quest) || quest.requiredLevel != level.current) continue;
            counted++;
            if (!journal.HasCompleted(quest.name)) return false;
        }
        return counted > 0;
    }

    /// <summary>Server: the game master's override of level and in-level experience.</summary>
    public void ServerSetGameMasterProgress(int targetLevel, long levelExperienceValue)
    {
        if (!ServerOnly.Check(this, nameof(ServerSetGameMasterProgress))) return;
        if (targetLevel <= 0 || levelExperienceValue < 0 || targetLevel > Levels.max)
            throw new ArgumentOutOfRangeException(nameof(targetLevel));
        var manager = LevelManager.singleton;
        long threshold = 0;
        var hasBase = manager != null && manager.TryGetThreshold(targetLevel - 1, out threshold);
        var baseTotal = hasBase ? threshold : 0;
        if (baseTotal < 0 || levelExperienceValue > long.MaxValue - baseTotal)
            throw new OverflowException("Administrative XP cannot be persisted safely");
        Levels.current = targetLevel;
        levelExperience.Value = levelExperienceValue;
        total.Value = baseTotal + levelExperienceValue;
        totalInitialised = true;
    }

    /// <summary>Server: restores stored progress; an old row without in-level experience derives it from the legacy curve.</summary>
    public void SetSavedLevelAndExperience(int savedLevel, long totalExperience, long? savedLevelExperience = null)
    {
        if (!ServerOnly.Check(this, nameof(SetSavedLevelAndExperience))) return;
        var clamped = Math.Clamp(savedLevel, 1, Math.Max(1, Levels.max));
        long inLevel;
        if (savedLevelExperience is { } saved) inLevel = Math.Max(0, saved);
        else
        {
            if (clamped - 1 >= LegacyThresholds.Length) throw new ArgumentOutOfRangeException(nameof(savedLevel));
            inLevel = Math.Max(0, totalExperience - LegacyThresholds[clamped - 1]);
        }
        Levels.current = clamped;
        levelExperience.Value = inLevel;
        total.Value = Math.Max(0, totalExperience);
        totalInitialised = true;
    }

    /// <summary>The total the store and the rankings keep; derived first on the server when it never was.</summary>
    public long GetTotalExperienceForDatabase()
    {
        if (ServerOnly.IsActive(this)) EnsureTotalDerived();
        return total.Value;
    }

    /// <summary>Server: death costs no experience here; the player's experience extends it.</summary>
    public virtual void OnDeath() => ServerOnly.Check(this, nameof(OnDeath));

    void EnsureTotalDerived()
    {
        if (totalInitialised || !ServerOnly.IsActive(this)) return;
        long baseTotal = 0;
        var manager = LevelManager.singleton;
        if (manager != null && level != null && level.current >= 1 && manager.TryGetThreshold(level.current - 1, out var threshold))
            baseTotal = Math.Max(0, threshold);
        total.Value = ExperienceMath.MoveTotal(baseTotal, 0, levelExperience.Value);
        totalInitialised = true;
    }

    /// <summary>Scales a kill reward by the level difference (see <see cref="ExperienceMath.BalanceReward"/>).</summary>
    public static long BalanceExperienceReward(long reward, int attackerLevel, int victimLevel, int maxLevelDifference) =>
        ExperienceMath.BalanceReward(reward, attackerLevel, victimLevel, maxLevelDifference);
}
