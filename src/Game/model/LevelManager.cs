using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>
/// The server's one level manager: the cumulative experience table, the per-class level limits
/// and the configured promotion quests. The first one becomes the singleton and survives scene
/// changes; a later one removes its own object. A table that fails validation switches level
/// progression off (every level then needs 0 experience and nobody levels up) instead of failing.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string Tag = "[LevelManager] ";

    static readonly WorldLocal<LevelManager?> instance = new();

    public static LevelManager? singleton
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    /// <summary>Entry i is the total experience needed to reach level i + 1.</summary>
    public List<long> experienceTable = [0, 10000, 30000, 70000, 145000, 295000, 545000, 920000, 1445000, 2145000];
    public List<ClassLevelLimit> classLevelLimits = [new("Player", 10)];
    public List<LevelUpRequirement> levelUpRequirements = [];

    public bool experienceTableValid { get; private set; }

    protected override void Awake()
    {
        if (instance.Get(World!) != null)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        instance.Set(World!, this);
        EngineObject.KeepOnSceneLoad(SceneObject);
        LoadExperienceTable(EconomyRules.Current.levelExperienceThresholds);
    }

    protected override void OnDestroy()
    {
        if (instance.Get(World!) == this) instance.Set(World!, null);
    }

    /// <summary>Replaces the table with a copy of the thresholds (none gives an empty table) and validates it.</summary>
    public void LoadExperienceTable(IEnumerable<long>? thresholds)
    {
        experienceTable = thresholds?.ToList() ?? [];
        experienceTableValid = ValidateExperienceTable();
    }

    bool ValidateExperienceTable()
    {
        if (experienceTable.Count < 2)
            return Reject("LevelManager: XP tablosu en az iki kümülatif eşik içermeli; seviye ilerlemesi kapatıldı.");
        if (experienceTable[0] != 0)
            return Reject("LevelManager: XP tablosunun ilk eşiği Level 1 için 0 olmalı; seviye ilerlemesi kapatıldı.");
        for (var i = 1; i < experienceTable.Count; i++)
            if (experienceTable[i] <= experienceTable[i - 1])
                return Reject(string.Format(CultureInfo.InvariantCulture,
                    "LevelManager: XP eşikleri artan sırada olmalı (index {0}); seviye ilerlemesi kapatıldı.", i));
        return true;
    }

    static bool Reject(string message)
    {
        Log.Error(Tag + message);
        return false;
    }

    /// <summary>The level cap of a class: its configured limit within what the table supports, else the fallback.</summary>
    public int GetMaxLevel(string className, int fallback)
    {
        var lookedUp = className is "Archer" or "Warrior" ? "Player" : className;
        var limit = classLevelLimits?.FirstOrDefault(l => l != null && l.maxLevel > 0 && (l.className == lookedUp || l.className == className));
        var supported = experienceTable.Count;
        if (limit == null) return Math.Clamp(fallback, 1, Math.Max(1, supported));
        var cap = Math.Min(limit.maxLevel, supported);
        if (supported < limit.maxLevel)
            Log.Error(Tag + string.Format(CultureInfo.InvariantCulture,
                "LevelManager: {0} max level {1}, XP tablosunun desteklediği sınırı ({2}) aşıyor.", className, limit.maxLevel, cap));
        return cap;
    }

    /// <summary>The experience needed within a level; 0 at the top level, outside the table or with progression off.</summary>
    public long GetMaxExpForLevel(int currentLevel)
    {
        if (!experienceTableValid || currentLevel <= 0 || currentLevel >= experienceTable.Count) return 0;
        return experienceTable[currentLevel] - experienceTable[currentLevel - 1];
    }

    /// <summary>The cumulative threshold at an index of the table, when the index exists.</summary>
    public bool TryGetThreshold(int index, out long threshold)
    {
        var inside = index >= 0 && index < experienceTable.Count;
        threshold = inside ? experienceTable[index] : 0;
        return inside;
    }
}
