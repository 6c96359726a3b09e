using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// Turns the monster on the same object into an island's tower: a synchronised level with a stat
/// table per level (its maximum health and damage replace the monster's), the model of the level,
/// the owner fleet's tag above it, and the reports of damage and death to the island manager, which
/// decides ownership. A tower never wanders and never returns by the respawn timer.
/// </summary>
public sealed class IslandTower : NetworkBehaviour, IIslandTower, IRestoredHealth, IHealthBonus, ICombatBonus
{
    public const string LevelVisualPrefix = "BastionLv";
    public const int MaxLevelVisuals = 20;
    public const string RepairVisualName = "TowerRepairVisual";
    public static readonly Vector3 RepairVisualOffset = new(0, 0.25f, 0);

    public Map? islandMap;
    public Monster? monster;
    /// <summary>The text above the tower that shows the owner's tag; none shows nothing.</summary>
    public WorldLabel? guildTagOverlay;
    public Color colorMOD = new(0, 1, 1, 1);
    public Color colorGuild = new(1, 0.92156863f, 0.015686275f, 1);
    /// <summary>Shown while the tower is being repaired; none shows nothing.</summary>
    public ObjectTemplate? repairEffectTemplate;
    public Vector3 repairEffectScale = Vector3.One;
    /// <summary>Client: the repair effect's instance, made on first need.</summary>
    public SceneObject? repairVisual;
    /// <summary>One model per level: entry 0 is level 1.</summary>
    public SceneObject?[] levelVisuals = [];
    /// <summary>One entry per level: entry 0 is level 1.</summary>
    public TowerLevelStats[] statsPerLevel = [];
    public string? lastGuildName;

    [SyncOrder(1)] readonly SyncVar<int> towerLevelValue = new(1);

    // The hit that sinks a tower empties its health before the hit's damage is reported, so the
    // death is handled only once that damage is recorded (or at the end of the frame without one).
    bool deathPending;

    public IslandTower() => towerLevelValue.Hook = OnTowerLevelChanged;

    /// <summary>Current level; 0 = destroyed or not built. Changed on the server through <see cref="SetTowerLevel"/>.</summary>
    public int towerLevel => towerLevelValue.Value;

    /// <summary>The island manager's restore gave the tower its health from the store; the health then does not fill itself at start.</summary>
    public bool ServerHealthRestored { get; private set; }

    // ---- levels ----

    /// <summary>At least 1, within the table, and that entry has a maximum health above 0.</summary>
    public bool HasLevel(int level) => level >= 1 && level <= statsPerLevel.Length && statsPerLevel[level - 1] is { maxHealth: > 0 };

    public int HealthForLevel(int level) => HasLevel(level) ? statsPerLevel[level - 1].maxHealth : 0;

    /// <summary>
    /// Server: sets the level (0, or one the tower has; others are ignored) and shows its model at
    /// once; with <paramref name="fillHealth"/> the health becomes the new maximum.
    /// </summary>
    public void SetTowerLevel(int level, bool fillHealth)
    {
        if (!ServerOnly.Check(this, nameof(SetTowerLevel))) return;
        if (level != 0 && !HasLevel(level)) return;
        towerLevelValue.Value = level;
        OnTowerLevelChanged(0, level);
        if (level > 0 && fillHealth && monster?.health is { } health) health.current = health.max;
    }

    /// <summary>The level a tower first spawns at, set on its template before any copy is made.</summary>
    public void SetSpawnLevel(int level) => towerLevelValue.Value = level;

    public void MarkServerHealthRestored() => ServerHealthRestored = true;

    // ---- bonuses: the level's values replace the monster's own ----

    public int GetHealthBonus(int baseHealth) => HealthForLevel(towerLevel) - baseHealth;

    public int GetHealthRecoveryBonus() => 0;

    public int GetDamageBonus()
    {
        if (!HasLevel(towerLevel) || monster?.combat is not { } combat) return 0;
        return statsPerLevel[towerLevel - 1].damage - combat.baseDamage.Get(combat.level?.current ?? 1);
    }

    public int GetDefenseBonus() => 0;
    public float GetCriticalChanceBonus() => 0;
    public float GetBlockChanceBonus() => 0;
    public int GetSuccessRateBonus() => 0;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        monster ??= GetComponent<Monster>();
        AutoFindLevelVisuals();
        if (GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = false;
        if (monster != null) monster.moveProbability = 0;
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        if (monster != null) monster.respawn = false;
        AddHandlers();
        OnTowerLevelChanged(0, towerLevel);
    }

    public override void OnStopServer()
    {
        ServerHealthRestored = false;
        RemoveHandlers();
        base.OnStopServer();
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        OnTowerLevelChanged(0, towerLevel);
    }

    public override void OnStopClient()
    {
        if (repairVisual != null) EngineObject.Destroy(repairVisual);
        repairVisual = null;
        base.OnStopClient();
    }

    protected override void OnDestroy()
    {
        RemoveHandlers();
        base.OnDestroy();
    }

    void AddHandlers()
    {
        RemoveHandlers();
        monster?.combat?.onServerReceivedDamage.AddListener(OnReceivedDamage);
        monster?.health?.onEmpty.AddListener(OnDied);
    }

    void RemoveHandlers()
    {
        monster?.combat?.onServerReceivedDamage.RemoveListener(OnReceivedDamage);
        monster?.health?.onEmpty.RemoveListener(OnDied);
    }

    // ---- visuals ----

    /// <summary>Finds "BastionLv1", "BastionLv2"... in the tower's tree (depth first), stopping at the first number missing; kept when already set.</summary>
    public void AutoFindLevelVisuals()
    {
        if (levelVisuals.Length > 0 && levelVisuals[0] != null) return;
        var found = new List<SceneObject?>();
        for (var n = 1; n <= MaxLevelVisuals; n++)
        {
            var visual = FindDepthFirst(SceneObject, LevelVisualPrefix + n);
            if (visual == null) break;
            found.Add(visual);
        }
        if (found.Count > 0) levelVisuals = found.ToArray();
    }

    static SceneObject? FindDepthFirst(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (FindDepthFirst(child.SceneObject, name) is { } found) return found;
        return null;
    }

    /// <summary>Shows exactly the model of the new level (none at level 0).</summary>
    public void OnTowerLevelChanged(int oldLevel, int newLevel)
    {
        AutoFindLevelVisuals();
        for (var i = 0; i < levelVisuals.Length; i++)
        {
            var visual = levelVisuals[i];
            if (visual != null && !visual.IsDestroyed && visual.ActiveSelf != (i == newLevel - 1)) visual.SetActive(i == newLevel - 1);
        }
    }

    protected override void Update()
    {
        base.Update();
        UpdateOwnerTag();
        UpdateRepairVisual();
    }

    /// <summary>"[MOD]" (translated) in cyan without an owner, "[TAG]" in yellow for a fleet; rewritten only when the name changes.</summary>
    void UpdateOwnerTag()
    {
        if (guildTagOverlay == null || monster == null) return;
        var owner = monster.ownerGuildName;
        var name = string.IsNullOrEmpty(owner) || owner == Monster.DefaultOwnerGuildName ? Monster.DefaultOwnerGuildName : owner;
        if (name == lastGuildName) return;
        lastGuildName = name;
        var unowned = name == Monster.DefaultOwnerGuildName;
        guildTagOverlay.Text = unowned ? LocalizationManager.TranslateVisibleText("[" + name + "]") : "[" + name + "]";
        guildTagOverlay.Color = unowned ? colorMOD : colorGuild;
    }

    void UpdateRepairVisual()
    {
        if (repairEffectTemplate == null || World is not { IsClient: true } world || world.IsHeadless) return;
        var show = monster != null && monster.isRepairing && monster.health is { current: > 0 };
        if (show && repairVisual == null)
        {
            repairVisual = repairEffectTemplate.Instantiate(Transform);
            repairVisual.Name = RepairVisualName;
            repairVisual.Transform.LocalPosition = RepairVisualOffset;
            repairVisual.Transform.LocalScale = repairEffectScale;
        }
        if (repairVisual != null && repairVisual.ActiveSelf != show) repairVisual.SetActive(show);
    }

    // ---- reports to the island manager (server) ----

    /// <summary>Server: a hit of the amount landed; a real hit stops a running repair, and the damage counts for the attacker's fleet.</summary>
    public void OnReceivedDamage(Entity? attacker, int amount)
    {
        if (!ServerOnly.Check(this, nameof(OnReceivedDamage))) return;
        var manager = IslandManager.singleton;
        if (amount > 0) manager?.StopTowerRepair(this);
        if (islandMap != null && manager != null) manager.RecordDamage(islandMap, AttackerFleetId(attacker), amount);
        if (deathPending) HandleDeath();
    }

    /// <summary>A captain's fleet id; 0 for a captain without a fleet, a monster, an NPC ship or no attacker.</summary>
    public static int AttackerFleetId(Entity? attacker) =>
        attacker is Player { guild: { InGuild: true } fleet } ? fleet.guild.guildId : 0;

    // Deaths caused by the restore itself (a tower stored dead) are no destructions.
    void OnDied()
    {
        if (World is not { IsServer: true } || islandMap == null || IslandManager.singleton is not { RestoringTowerState: false }) return;
        deathPending = true;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (deathPending) HandleDeath();
    }

    // Several towers may die in one frame; when an earlier one's death completed a capture, the
    // capture already brought this one back (its forced respawn is set) and it is no destruction.
    void HandleDeath()
    {
        deathPending = false;
        if (islandMap == null || monster is { forceRespawn: true } || IslandManager.singleton is not { RestoringTowerState: false } manager) return;
        manager.OnTowerDestroyed(this);
        manager.CheckOwnershipTransition(islandMap);
    }
}
