using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The server-driven enemy entity: sea monsters, enemy NPC ships, admiral bosses and fleet
/// towers. It never chases: it casts its skills in turn at a target already within cast distance,
/// keeps that target while it stays within a multiple of its aggro radius, wanders around its
/// start position when idle, lies sunk for a while after death, hides and comes back at its start.
/// Unobserved monsters on a dedicated server tick only on their refresh frames
/// (see <see cref="Entity.SkipIdleServerTick"/>).
/// </summary>
public partial class Monster : Entity
{
    public const string StateMoving = "MOVING";
    public const string StateCasting = "CASTING";
    public const string DefaultOwnerGuildName = "MOD";
    /// <summary>The aggro radius assumed without an aggro sphere.</summary>
    public const float DefaultAggroRadius = 10;

    public MonsterInventory? inventory;
    /// <summary>Chance per second of starting a wander move.</summary>
    public float moveProbability = 0.1f;
    /// <summary>Wander radius around <see cref="startPosition"/>.</summary>
    public float moveDistance = 10;
    /// <summary>Seconds after the last combat before wandering may start.</summary>
    public float stayStillIfAttackedTime = 5;
    /// <summary>For NPC ships only: take targets that enter the aggro area.</summary>
    public bool aggressive = true;
    public long rewardExperience = 10;
    public long rewardSkillExperience = 2;
    /// <summary>Seconds the sunk monster stays visible.</summary>
    public float deathTime = 30;
    public double deathTimeEnd;
    public bool respawn = true;
    /// <summary>Seconds after <see cref="deathTime"/> until it comes back.</summary>
    public float respawnTime = 10;
    public double respawnTimeEnd;
    /// <summary>Comes back at the next DEAD tick whatever the timers and <see cref="respawn"/> say.</summary>
    public bool forceRespawn;
    /// <summary>Wander centre and respawn point: where it started, unless a population manager sets it.</summary>
    public Vector3 startPosition;
    public IMobManager? mobManager;
    public double nextMobObservationAt;
    /// <summary>The captain of the wave-survival map that spawned it; it approaches and attacks only that one.</summary>
    public Player? specialMapTarget;
    public bool spawnedBySpecialMap;
    public double nextSpecialMapPathAt;
    /// <summary>The target is kept while within this multiple of the aggro radius.</summary>
    public float attackContinueMultiplier = 2;
    /// <summary>The trigger sphere of the aggro area among the children; found at start.</summary>
    public SphereCollider? aggroSphere;
    /// <summary>Pay the rewards in proportion to the damage dealt (admiral bosses).</summary>
    public bool distributeRewardsByDamage;
    /// <summary>Server: damage dealt per captain name, for the proportional rewards.</summary>
    public readonly Dictionary<string, int> damageTracker = new();
    /// <summary>Server: the once-per-life death reports (ship design reward, admiral count) were made.</summary>
    public bool admiralKillReported;

    [SyncOrder(1)] readonly SyncVar<int> ownerGuildIdValue = new();
    [SyncOrder(2)] readonly SyncVar<string> ownerGuildNameValue = new(DefaultOwnerGuildName);
    [SyncOrder(3)] readonly SyncVar<int> assistantCaptainFirstPlayerIdValue = new();

    /// <summary>The fleet that owns it (island guards); 0 for none.</summary>
    public int ownerGuildId
    {
        get => ownerGuildIdValue.Value;
        set => ownerGuildIdValue.Value = value;
    }

    public string ownerGuildName
    {
        get => ownerGuildNameValue.Value;
        set => ownerGuildNameValue.Value = value ?? "";
    }

    /// <summary>The player id of the first captain who damaged it; written by the economy, read by the autopilot rule.</summary>
    public int assistantCaptainFirstPlayerId
    {
        get => assistantCaptainFirstPlayerIdValue.Value;
        set => assistantCaptainFirstPlayerIdValue.Value = value;
    }

    /// <summary>Nobody damaged it yet, or the first to do so was this player.</summary>
    public bool AvailableForAssistantCaptain(int playerId) =>
        assistantCaptainFirstPlayerId == 0 || (playerId > 0 && assistantCaptainFirstPlayerId == playerId);

    /// <summary>
    /// A fleet's island tower (it carries the world's tower component). Asked at every aggro offer,
    /// so the look-up is kept until a component of the object comes or goes (its hierarchy version).
    /// </summary>
    public bool IsIslandTower
    {
        get
        {
            var version = SceneObject.HierarchyVersion;
            if (version != towerLookedUpAt) (islandTower, towerLookedUpAt) = (GetComponent<IIslandTower>() != null, version);
            return islandTower;
        }
    }

    [NotCloned] bool islandTower;
    [NotCloned] int towerLookedUpAt = -1;

    /// <summary>Monsters and NPC ships that are no tower are paid by the pooled economy, by damage share.</summary>
    public bool UsesEconomyRewards => type is EntityType.Monster or EntityType.NPCShip && !IsIslandTower;

    /// <summary>The combat component on the same object, when it has one.</summary>
    public Combat? combat => GetComponent<Combat>();

    MonsterSkills? MonsterSkillSet => skills as MonsterSkills;

    /// <summary>The radius of the aggro sphere, or <see cref="DefaultAggroRadius"/> without one.</summary>
    public float AggroRadius => aggroSphere != null ? aggroSphere.Radius : DefaultAggroRadius;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        inventory ??= GetComponent<MonsterInventory>();
        if (inventory != null) inventory.monster ??= this;
        health?.onEmpty.AddListener(OnHealthEmpty);
    }

    // Both deaths run in this order: the monster's own (rewards, reports, timers), then the loot roll.
    void OnHealthEmpty()
    {
        if (World is not { IsServer: true }) return;
        OnDeath();
        inventory?.OnDeath();
    }

    protected override void Start()
    {
        base.Start();
        if (mobManager == null) startPosition = Transform.Position;
        aggroSphere = FindAggroSphere();
    }

    SphereCollider? FindAggroSphere()
    {
        var area = GetComponentInChildren<AggroArea>(includeInactive: true);
        return area?.GetComponent<SphereCollider>();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        ResetEconomySpawn();
        NpcGroundContactFilter.Apply(this);
    }

    protected override void OnDestroy()
    {
        mobManager?.Forget(this);
        base.OnDestroy();
    }

    protected override void UpdateClient() { }
}
