using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Skills;
using Zav.Game.Ops;

namespace Zav.Game.Model;

// Buffs (granting, expiry, death), the bonus sums of learned passives and active buffs, and the
// server's caches of the speed and health sums, kept valid by listening to both lists.
public abstract partial class Skills
{
    const string NoSpeedCacheFlag = "-zav-no-npc-speed-cache";
    const string NoHealthCacheFlag = "-zav-no-skill-health-cache";
    static readonly OptOutSwitch movementCache = new(NoSpeedCacheFlag);
    static readonly OptOutSwitch healthCache = new(NoHealthCacheFlag);

    /// <summary>The server caches the movement-speed bonuses of every entity, captains too ("npc" in the flag is its first use); off with "-zav-no-npc-speed-cache".</summary>
    public static bool ServerMovementSpeedCacheEnabled
    {
        get => movementCache.On;
        set => movementCache.On = value;
    }

    /// <summary>The server caches health bonus sums; off with "-zav-no-skill-health-cache".</summary>
    public static bool ServerHealthBonusCacheEnabled
    {
        get => healthCache.On;
        set => healthCache.On = value;
    }

    /// <summary>Sets both cache options from the command line (done on first use; start-up may call it again once the arguments are set).</summary>
    public static void ReadOptionsFromCommandLine()
    {
        movementCache.Reset();
        healthCache.Reset();
    }

    MovementSpeedBonuses cachedMovementSpeedBonuses;
    bool movementSpeedCacheValid;
    bool movementSpeedCacheSubscribed;
    int cachedHealthBonus;
    bool healthBonusCacheValid;
    float cachedSmallestCastRange;
    bool smallestCastRangeValid;

    /// <summary>Raised by one (wrapping) at every invalidation of the caches.</summary>
    public uint MovementSpeedRevision { get; set; }

    public bool MovementSpeedCacheCurrent => movementSpeedCacheValid && movementSpeedCacheSubscribed;

    // ---- buffs ----

    /// <summary>Server: one buff per skill name: a buff of the same name is replaced (level and end, even when shorter), else added.</summary>
    public void AddOrRefreshBuff(Buff buff)
    {
        if (!ServerOnly.Check(this, nameof(AddOrRefreshBuff))) return;
        for (var i = 0; i < buffs.Count; i++)
        {
            if (buffs[i].hash != buff.hash) continue;
            buffs[i] = buff;
            return;
        }
        buffs.Add(buff);
    }

    /// <summary>Server: the buffs that do not outlive death go, the cast is cancelled and the repair stops.</summary>
    public virtual void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        for (var i = 0; i < buffs.Count;)
        {
            if (buffs[i].remainAfterDeath) i++;
            else buffs.RemoveAt(i);
        }
        CancelCast(true);
        StopRepairSkill(null);
    }

    /// <summary>
    /// Server: no buff ends before this time (any change of the list sets it back, so the next
    /// update looks). A busy sea's thousand monsters mostly hold no buff; reading this field
    /// instead of the list, which lies elsewhere on the heap, spares each a wait on memory a frame.
    /// </summary>
    [NotCloned] double earliestBuffEnd = double.NegativeInfinity;

    void OnBuffListChanged(SyncListOperation operation, int index, Buff oldBuff, Buff newBuff) => earliestBuffEnd = double.NegativeInfinity;

    // Unobserved entities keep their ended buffs until someone sees them again.
    void ExpireBuffs()
    {
        // No buff at the last look and no change since: nothing else is read.
        if (earliestBuffEnd == double.PositiveInfinity || World is not { IsServer: true } || entity == null) return;
        var now = NetworkTime.time;
        if (Skill.Remaining(earliestBuffEnd, now) > 0 || !entity.IsWorthUpdating()) return;
        for (var i = 0; i < buffs.Count;)
        {
            if (buffs[i].BuffTimeRemaining(now) == 0) buffs.RemoveAt(i);
            else i++;
        }
        // Read after the removals, whose changes (and whatever their listeners did) set it back.
        var earliest = double.PositiveInfinity;
        for (var i = 0; i < buffs.Count; i++) earliest = Math.Min(earliest, buffs[i].buffTimeEnd);
        earliestBuffEnd = earliest;
    }

    // ---- bonus sums ----

    public virtual int GetHealthBonus(int baseHealth)
    {
        if (!(ServerOnly.IsActive(this) && ServerHealthBonusCacheEnabled)) return SumHealthBonus();
        Subscribe();
        if (healthBonusCacheValid) return cachedHealthBonus;
        cachedHealthBonus = SumHealthBonus();
        healthBonusCacheValid = true;
        return cachedHealthBonus;
    }

    /// <summary>True while the server hears both lists, whose changes are the only ones of the sum.</summary>
    public bool ReportsHealthBonusChanges => movementSpeedCacheSubscribed;

    public event Action? HealthBonusChanged;

    int SumHealthBonus()
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.healthMaxBonus.Get(level);
        foreach (var buff in buffs) sum += buff.healthMaxBonus;
        return sum;
    }

    /// <summary>
    /// The smallest cast range above 0 among the records, learned or not (infinity when none has
    /// one). A wave monster asks at every tick, and each record's range is a look-up of its
    /// definition, so the server keeps the answer until a record's kind or level changes.
    /// </summary>
    public float SmallestCastRange()
    {
        if (!ServerOnly.IsActive(this)) return FindSmallestCastRange();
        Subscribe();
        if (smallestCastRangeValid) return cachedSmallestCastRange;
        cachedSmallestCastRange = FindSmallestCastRange();
        smallestCastRangeValid = true;
        return cachedSmallestCastRange;
    }

    float FindSmallestCastRange()
    {
        var smallest = float.PositiveInfinity;
        foreach (var skill in skills)
        {
            var castRange = skill.castRange;
            if (castRange > 0) smallest = MathF.Min(smallest, castRange);
        }
        return smallest;
    }

    /// <summary>The passive and the buff fractions of the health maximum, each rounded on its own (halves to even).</summary>
    public virtual int GetHealthRecoveryBonus()
    {
        float passive = 0, buffed = 0;
        foreach (var (skill, level) in LearnedPassives()) passive += skill.healthPercentPerSecondBonus.Get(level);
        foreach (var buff in buffs) buffed += buff.healthPercentPerSecondBonus;
        return ShareOf(passive, health?.max ?? 0) + ShareOf(buffed, health?.max ?? 0);
    }

    public virtual int GetManaBonus(int baseMana)
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.manaMaxBonus.Get(level);
        foreach (var buff in buffs) sum += buff.manaMaxBonus;
        return sum;
    }

    public virtual int GetManaRecoveryBonus()
    {
        float passive = 0, buffed = 0;
        foreach (var (skill, level) in LearnedPassives()) passive += skill.manaPercentPerSecondBonus.Get(level);
        foreach (var buff in buffs) buffed += buff.manaPercentPerSecondBonus;
        return ShareOf(passive, mana?.max ?? 0) + ShareOf(buffed, mana?.max ?? 0);
    }

    static int ShareOf(float fraction, int maximum) => (int)Math.Round(fraction * maximum, MidpointRounding.ToEven);

    public virtual int GetDamageBonus()
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.damageBonus.Get(level);
        foreach (var buff in buffs) sum += buff.damageBonus;
        return sum;
    }

    /// <summary>Cannon mastery points of the learned passives.</summary>
    public int GetCannonDamageBonus()
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.cannonDamageBonus.Get(level);
        return sum;
    }

    /// <summary>Harpoon mastery points of the learned passives.</summary>
    public int GetHarpoonDamageBonus()
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.harpoonDamageBonus.Get(level);
        return sum;
    }

    public virtual int GetDefenseBonus()
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.defenseBonus.Get(level);
        foreach (var buff in buffs) sum += buff.defenseBonus;
        return sum;
    }

    public virtual float GetCriticalChanceBonus()
    {
        var sum = 0f;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.criticalChanceBonus.Get(level);
        foreach (var buff in buffs) sum += buff.criticalChanceBonus;
        return sum;
    }

    public virtual float GetBlockChanceBonus()
    {
        var sum = 0f;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.blockChanceBonus.Get(level);
        foreach (var buff in buffs) sum += buff.blockChanceBonus;
        return sum;
    }

    public virtual int GetSuccessRateBonus()
    {
        var sum = 0;
        foreach (var (passive, level) in LearnedPassives()) sum += passive.successRateBonus.Get(level);
        foreach (var buff in buffs) sum += buff.successRateBonus;
        return sum;
    }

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
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.NpcSpeedRebuild);
        float passiveFlat = 0, passivePercent = 0, buffFlat = 0, buffPercent = 0;
        foreach (var (passive, level) in LearnedPassives())
        {
            passiveFlat += passive.speedBonus.Get(level);
            passivePercent += passive.speedPercentBonus.Get(level);
        }
        foreach (var buff in buffs)
        {
            buffFlat += buff.speedBonus;
            buffPercent += buff.speedPercentBonus;
        }
        return new MovementSpeedBonuses(passiveFlat, passivePercent, buffFlat, buffPercent);
    }

    /// <summary>The records above level 0 whose skill is a passive (castle passives included), with their level.</summary>
    LearnedPassiveWalk LearnedPassives() => new(skills.GetEnumerator());

    /// <summary>Walked by foreach without allocating: the bonus sums are read for every ship many times a frame.</summary>
    struct LearnedPassiveWalk(List<Skill>.Enumerator records)
    {
        public readonly LearnedPassiveWalk GetEnumerator() => this;

        public (PassiveSkill passive, int level) Current { get; private set; }

        public bool MoveNext()
        {
            while (records.MoveNext())
            {
                var skill = records.Current;
                if (skill.level <= 0 || skill.data is not PassiveSkill passive) continue;
                Current = (passive, skill.level);
                return true;
            }
            return false;
        }
    }

    // ---- invalidation ----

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
        Server.ServerUpdateScheduler.Register(this);
    }

    public override void OnStopServer()
    {
        Server.ServerUpdateScheduler.Unregister(this);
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
        castlePassivesValid = false;
        movementSpeedCacheValid = false;
        healthBonusCacheValid = false;
        smallestCastRangeValid = false;
        unchecked { MovementSpeedRevision++; }
        HealthBonusChanged?.Invoke();
    }
}
