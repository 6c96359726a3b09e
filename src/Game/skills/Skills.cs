using Zav.Engine.Config;
using Zav.Engine.Networking;
using Zav.Game.Skills;

namespace Zav.Game.Model;

/// <summary>
/// An entity's learned skills and active buffs. This part holds the movement-speed bonuses that
/// the entity's speed reads, with the server's cache of them, and the process-wide switches of the
/// server's bonus caches.
/// </summary>
public class Skills : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncList<Skill> skills = new();
    [SyncOrder(2)] public readonly SyncList<Buff> buffs = new();

    static readonly Lazy<bool> movementCacheFromCommandLine = new(() => !CommandLine.HasFlag("-zav-no-npc-speed-cache"));
    static readonly Lazy<bool> healthCacheFromCommandLine = new(() => !CommandLine.HasFlag("-zav-no-skill-health-cache"));
    static bool? movementCacheOverride;
    static bool? healthCacheOverride;

    /// <summary>The server caches the movement-speed bonuses of monsters; off with "-zav-no-npc-speed-cache".</summary>
    public static bool ServerMovementSpeedCacheEnabled
    {
        get => movementCacheOverride ?? movementCacheFromCommandLine.Value;
        set => movementCacheOverride = value;
    }

    /// <summary>The server caches health bonus sums; off with "-zav-no-skill-health-cache".</summary>
    public static bool ServerHealthBonusCacheEnabled
    {
        get => healthCacheOverride ?? healthCacheFromCommandLine.Value;
        set => healthCacheOverride = value;
    }

    MovementSpeedBonuses cachedMovementSpeedBonuses;
    bool movementSpeedCacheValid;
    bool movementSpeedCacheSubscribed;

    /// <summary>Raised by one (wrapping) at every invalidation of the caches.</summary>
    public uint MovementSpeedRevision { get; set; }

    public bool MovementSpeedCacheCurrent => movementSpeedCacheValid && movementSpeedCacheSubscribed;

    public MovementSpeedBonuses GetMovementSpeedBonuses(bool useCache)
    {
        if (!useCache) return SumMovementSpeedBonuses();
        Subscribe();
        if (movementSpeedCacheValid) return cachedMovementSpeedBonuses;
        cachedMovementSpeedBonuses = SumMovementSpeedBonuses();
        movementSpeedCacheValid = true;
        return cachedMovementSpeedBonuses;
    }

    MovementSpeedBonuses SumMovementSpeedBonuses()
    {
        float passiveFlat = 0, passivePercent = 0, buffFlat = 0, buffPercent = 0;
        foreach (var skill in skills)
        {
            if (skill.level <= 0 || skill.data is not PassiveSkill passive) continue;
            passiveFlat += passive.speedBonus.Get(skill.level);
            passivePercent += passive.speedPercentBonus.Get(skill.level);
        }
        foreach (var buff in buffs)
        {
            buffFlat += buff.speedBonus;
            buffPercent += buff.speedPercentBonus;
        }
        return new MovementSpeedBonuses(passiveFlat, passivePercent, buffFlat, buffPercent);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        Invalidate();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Invalidate();
    }

    public override void OnStartServer()
    {
        Subscribe();
        Invalidate();
    }

    public override void OnStopServer()
    {
        Invalidate();
        if (!movementSpeedCacheSubscribed) return;
        skills.Changed -= OnSkillsChanged;
        buffs.Changed -= OnBuffsChanged;
        movementSpeedCacheSubscribed = false;
    }

    void Subscribe()
    {
        if (movementSpeedCacheSubscribed) return;
        skills.Changed += OnSkillsChanged;
        buffs.Changed += OnBuffsChanged;
        movementSpeedCacheSubscribed = true;
    }

    // Cast and cooldown writes keep hash and level; they cannot change a sum.
    void OnSkillsChanged(SyncListOperation operation, int index, Skill oldSkill, Skill newSkill)
    {
        if (operation == SyncListOperation.Set && oldSkill.hash == newSkill.hash && oldSkill.level == newSkill.level) return;
        Invalidate();
    }

    void OnBuffsChanged(SyncListOperation operation, int index, Buff oldBuff, Buff newBuff) => Invalidate();

    void Invalidate()
    {
        movementSpeedCacheValid = false;
        unchecked { MovementSpeedRevision++; }
    }
}
