using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The definition of a monster or NPC ship: the object template named after the asset ("Shark")
/// is built from it when the content loads and registered, so kill quests, monster scrolls and
/// admirals find it by name. NPC ships (type NPCShip) get the <see cref="NPCShip"/> entity.
/// </summary>
public sealed class ScriptableMonster : Asset
{
    public const string AggroAreaName = "AggroArea";

    public EntityType type = EntityType.Monster;
    public int level = 1;
    public LinearInt health = new(100, 0);
    public int healthRecoveryRate;
    public LinearInt damage = new(1, 0);
    public LinearInt defense = new(1, 0);
    /// <summary>In percent.</summary>
    public LinearFloat blockChance;
    /// <summary>A fraction: 0.1 is 10 %.</summary>
    public LinearFloat criticalChance;
    public LinearFloat speed = new(3, 0);
    public ScriptableSkill[] skills = [];
    /// <summary>Radius of the hull, a trigger sphere on the monster's kinematic body.</summary>
    public float colliderRadius = 1;
    public float aggroRadius = Monster.DefaultAggroRadius;
    public bool aggressive = true;
    public float moveProbability = 0.1f;
    public float moveDistance = 10;
    public float stayStillIfAttackedTime = 5;
    public long rewardExperience = 10;
    public long rewardSkillExperience = 2;
    /// <summary>The pooled economy's settings (see <see cref="Monster.rewardCrystals"/> and the fields beside it).</summary>
    public int rewardCrystals;
    public bool noGoldReward;
    public long fixedGoldReward;
    public float rewardElitePercentOfMaxHealth;
    public float deathTime = 30;
    public float respawnTime = 10;
    public bool respawn = true;
    public int lootGoldMin;
    public int lootGoldMax = 10;
    public int lootCoinMin;
    public int lootCoinMax;
    public ItemDropChance[] dropChances = [];
    /// <summary>A boss's special ship design for its last hitter and top damage dealer; none for ordinary monsters.</summary>
    public ScriptableItem? bossShipDesign;
    public bool rewardTopDamage = true;
    /// <summary>A tentacle monster: the tentacle model, pinned to its spot, spitting slime while it casts.</summary>
    public bool stationaryTentacle;
    /// <summary>A fire-breathing boss: the serpent body whose breath spits four homing fireballs while it casts.</summary>
    public bool fireBreathingBoss;
    /// <summary>The body clients draw for a sea creature (type Monster); ships and towers keep their own looks.</summary>
    public CreatureShape shape;
    /// <summary>The resource folder of a flat sprite body's frames (four facings of ten); empty for a body built in code.</summary>
    public string spriteFrames = "";
    /// <summary>Clients show a ripple on the water under it (creatures swimming at the surface).</summary>
    public bool waterRipple;
    public float waterRippleScale = 1;
    /// <summary>The ammunition whose look its cannon shots take on every client; none keeps the skill's own shot.</summary>
    public AmmoItem? visualAmmo;
    /// <summary>An NPC ship that clients draw with a damaged model at or below <see cref="damagedHealthPercent"/> of its health.</summary>
    public bool damagedModel;
    public float damagedHealthPercent = 30;
    /// <summary>An NPC ship that trails bubbles and smoke in place of the foam ribbon.</summary>
    public bool wakeBubbles;

    ObjectTemplate? template;

    /// <summary>The object template of this definition (built on first use when the content did not build it).</summary>
    public ObjectTemplate Template => template ??= BuildTemplate();

    /// <summary>The templates of every loaded monster definition, in load order, for the network managers' spawnables.</summary>
    public static IEnumerable<ObjectTemplate> Templates => GameContent.Current.OfType<ScriptableMonster>().Select(m => m.Template);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (bossShipDesign != null && !ItemOwnership.IsShipDesign(bossShipDesign))
            context.Error(nameof(bossShipDesign), $"\"{bossShipDesign.name}\" is no special ship design");
        if (lootGoldMax < lootGoldMin) context.Error(nameof(lootGoldMax), "is below lootGoldMin");
        if (lootCoinMax < lootCoinMin) context.Error(nameof(lootCoinMax), "is below lootCoinMin");
        ObjectTemplates.Register(Template);
    }

    /// <summary>
    /// A new template: identity, level, energies, combat, skills, loot, a kinematic body with the
    /// hull trigger, the agent and its mover with the movement sync, the name sync, the entity,
    /// the path overlay (off) and the aggro area as a child.
    /// </summary>
    public ObjectTemplate BuildTemplate() => ObjectTemplate.Build(name, root =>
    {
        root.Layer = Layers.NameToLayer("Monster");
        root.AddComponent<NetworkIdentity>();
        var levelComponent = root.AddComponent<Level>();
        var healthComponent = root.AddComponent<Health>();
        var mana = root.AddComponent<Mana>();
        var combat = root.AddComponent<Combat>();
        var monsterSkills = root.AddComponent<MonsterSkills>();
        var inventory = root.AddComponent<MonsterInventory>();
        var body = root.AddComponent<Rigidbody>();
        var hull = root.AddComponent<SphereCollider>();
        var agent = root.AddComponent<NavMeshAgent>();
        var mover = root.AddComponent<RegularNavMeshMovement>();
        var sync = root.AddComponent<NetworkNavMeshAgent>();
        root.AddComponent<NetworkName>();
        var monster = type == EntityType.NPCShip ? root.AddComponent<NPCShip>() : root.AddComponent<Monster>();
        var gizmo = root.AddComponent<NavMeshPathGizmo>();
        gizmo.agent = agent;
        gizmo.Enabled = false;
        if (bossShipDesign != null)
        {
            var reward = root.AddComponent<BossShipDesignReward>();
            reward.shipDesign = bossShipDesign;
            reward.rewardTopDamage = rewardTopDamage;
        }

        levelComponent.current = levelComponent.max = Math.Max(level, 1);
        healthComponent.level = mana.level = combat.level = levelComponent;
        healthComponent.baseHealth = health;
        healthComponent.baseRecoveryRate = healthRecoveryRate;
        mana.health = healthComponent;
        // Monster skills cost no mana, so no recovery timer is needed.
        mana.baseMana = new LinearInt(0, 0);
        mana.baseRecoveryRate = 0;
        combat.entity = monster;
        combat.baseDamage = damage;
        combat.baseDefense = defense;
        combat.baseBlockChance = blockChance;
        combat.baseCriticalChance = criticalChance;
        monsterSkills.entity = monster;
        monsterSkills.health = healthComponent;
        monsterSkills.mana = mana;
        monsterSkills.skillTemplates = skills.Where(s => s != null).ToArray();
        inventory.monster = monster;
        inventory.lootGoldMin = lootGoldMin;
        inventory.lootGoldMax = lootGoldMax;
        inventory.lootCoinMin = lootCoinMin;
        inventory.lootCoinMax = lootCoinMax;
        inventory.dropChances = dropChances;
        body.IsKinematic = true;
        body.UseGravity = false;
        hull.IsTrigger = true;
        hull.Radius = colliderRadius;
        agent.Radius = colliderRadius;
        // Avoidance would keep a ship off its server route: NPC ships sail without it.
        if (type == EntityType.NPCShip) agent.ObstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        mover.agent = agent;
        mover.networkNavMeshAgent = sync;
        sync.agent = agent;
        sync.syncInterval = NetworkNavMeshAgent.NpcSnapshotInterval;

        monster.type = type;
        monster.level = levelComponent;
        monster.health = healthComponent;
        monster.mana = mana;
        monster.skills = monsterSkills;
        monster.movement = mover;
        monster.inventory = inventory;
        monster.entityCollider = hull;
        monster.baseSpeed = speed;
        monster.aggressive = aggressive;
        monster.moveProbability = moveProbability;
        monster.moveDistance = moveDistance;
        monster.stayStillIfAttackedTime = stayStillIfAttackedTime;
        monster.rewardExperience = rewardExperience;
        monster.rewardSkillExperience = rewardSkillExperience;
        monster.rewardCrystals = rewardCrystals;
        monster.noGoldReward = noGoldReward;
        monster.fixedGoldReward = fixedGoldReward;
        monster.rewardElitePercentOfMaxHealth = rewardElitePercentOfMaxHealth;
        monster.deathTime = deathTime;
        monster.respawnTime = respawnTime;
        monster.respawn = respawn;
        monster.shape = shape;
        monster.spriteFrames = spriteFrames;
        monster.waterRipple = waterRipple;
        monster.waterRippleScale = waterRippleScale;
        AddAggroArea(root, monster);
        SkillEffects.MonsterHealthBarSprite3D.AddTo(root, monster);
        if (visualAmmo != null) root.AddComponent<SkillEffects.MonsterProjectileVisual>().visualAmmo = visualAmmo;
        if (stationaryTentacle) AddTentacles(root, monster);
        if (fireBreathingBoss) TiamatModel.Build(root, monster);
        if (type == EntityType.NPCShip) AddShipVisuals(root);
    });

    void AddShipVisuals(SceneObject root)
    {
        SkillEffects.ShipWakeVisual.AddTo(root, wakeBubbles);
        if (damagedModel) root.AddComponent<SkillEffects.NpcDamageVisual>().damagedHealthPercent = damagedHealthPercent;
    }

    static void AddTentacles(SceneObject root, Monster monster)
    {
        var animator = TentakelModel.Build(root);
        var controller = root.AddComponent<TentakelAttackController>();
        controller.monster = monster;
        controller.visualAnimator = animator;
        controller.attackClip = TentakelModel.AttackClip;
        controller.slimeMaterial = Engine.Rendering.Material.Load(TentakelModel.SlimeMaterialPath);
    }

    void AddAggroArea(SceneObject root, Monster monster)
    {
        var child = ObjectTemplate.AddChild(root, AggroAreaName);
        child.Layer = root.Layer;
        var sphere = child.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = aggroRadius;
        child.AddComponent<AggroArea>().owner = monster;
    }
}
