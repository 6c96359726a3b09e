using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>
/// Hit points: base health by level plus every health bonus on the entity's object. Every check of
/// a ship's life reads the maximum, many times a frame for each NPC; the server keeps it while the
/// level, the base and every bonus that reports its changes stay as they were.
/// </summary>
public class Health : Energy
{
    public const string SinkEffectName = "ShipExplosion";
    public const float SinkEffectScale = 1.8f;

    public Level? level;
    LinearInt baseHealthValue = new(100, 0);
    public int baseRecoveryRate;

    IHealthBonus[]? bonusComponents;
    int keptMax;
    bool maxKept;
    bool watchingBonuses;
    // The level whose changes drop the kept maximum: another component put in its place drops it too.
    Level? watchedLevel;

    public LinearInt baseHealth
    {
        get => baseHealthValue;
        set
        {
            baseHealthValue = value;
            maxKept = false;
        }
    }

    IHealthBonus[] BonusComponents => bonusComponents ??= GetComponents<IHealthBonus>();

    // Null until asked: whether every bonus is of a kind that can report its changes (the
    // components never change kind, so a bonus that cannot, an island tower's, rules it out once for good).
    IHealthBonusChanges[]? reportingBonuses;
    bool? allBonusesReport;

    int BaseAtLevel => baseHealthValue.Get((level ?? throw new InvalidOperationException($"[Health] \"{Name}\" has no level component")).current);

    public override int max
    {
        get
        {
            if (maxKept && ReferenceEquals(watchedLevel, level) && Skills.ServerHealthBonusCacheEnabled && ServerOnly.IsActive(this)) return keptMax;
            var sum = SumMax();
            maxKept = CanKeepMax();
            keptMax = sum;
            return sum;
        }
    }

    int SumMax()
    {
        var baseValue = BaseAtLevel;
        var sum = baseValue;
        foreach (var bonus in BonusComponents) sum += bonus.GetHealthBonus(baseValue);
        return sum;
    }

    // Asked after a sum, which has let the bonuses start listening to their own lists.
    bool CanKeepMax()
    {
        if (!Skills.ServerHealthBonusCacheEnabled || !ServerOnly.IsActive(this) || !AllBonusesReport()) return false;
        foreach (var bonus in reportingBonuses!)
            if (!bonus.ReportsHealthBonusChanges) return false;
        WatchSources();
        return true;
    }

    bool AllBonusesReport() => allBonusesReport ??= FindReportingBonuses();

    bool FindReportingBonuses()
    {
        var bonuses = BonusComponents;
        var reporting = new IHealthBonusChanges[bonuses.Length];
        for (var i = 0; i < bonuses.Length; i++)
        {
            if (bonuses[i] is not IHealthBonusChanges bonus) return false;
            reporting[i] = bonus;
        }
        reportingBonuses = reporting;
        return true;
    }

    void WatchSources()
    {
        if (!watchingBonuses)
        {
            foreach (var bonus in reportingBonuses!) bonus.HealthBonusChanged += ForgetMax;
            watchingBonuses = true;
        }
        if (ReferenceEquals(watchedLevel, level)) return;
        if (watchedLevel != null) watchedLevel.CurrentChanged -= ForgetMax;
        watchedLevel = level;
        level!.CurrentChanged += ForgetMax;
    }

    void ForgetMax() => maxKept = false;

    public override int recoveryRate
    {
        get
        {
            var sum = 0;
            foreach (var bonus in BonusComponents) sum += bonus.GetHealthRecoveryBonus();
            return sum + baseRecoveryRate;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        health ??= this;
    }

    protected override bool SkipsFillAtStart() => GetComponent<IRestoredHealth>() is { ServerHealthRestored: true };

    protected override void OnCurrentChanged(int previous, int next)
    {
        if (next != 0 || previous <= 0 || World is not { IsClient: true }) return;
        EntityPresentation.Burst(this, SinkEffectName, SinkEffectScale);
    }
}
