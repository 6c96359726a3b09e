using Zav.Engine.Content;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Players;

namespace Zav.Game.Model;

/// <summary>
/// An entity's combat side: its statistics (damage, defense, block and critical chance, success
/// rate bonus) and the one server entry through which every hit and every healing shot passes
/// (<see cref="DealDamageAt"/>). Observers get each result as a damage report and show it above the
/// victim once the shot would have arrived.
/// </summary>
public partial class Combat : NetworkBehaviour
{
    public const float CriticalDamageMultiplier = 1.1f;

    public Level? level;
    public Entity? entity;
    /// <summary>Client: the collider whose top places the popup above a captain's ship.</summary>
    public Collider? collider;

    [SyncOrder(1)] readonly SyncVar<bool> invincibleValue = new();

    public LinearInt baseDamage = new(1, 0);
    public LinearInt baseDefense = new(1, 0);
    /// <summary>In percent.</summary>
    public LinearFloat baseBlockChance;
    /// <summary>A fraction: 0.1 is 10 %.</summary>
    public LinearFloat baseCriticalChance;
    /// <summary>Client: the floating number spawned for each report; the built-in popup unless set.</summary>
    public ObjectTemplateReference? damagePopup;

    /// <summary>Server: the last entity whose hit of at least 1 reached this entity.</summary>
    public Entity? lastAttacker;

    /// <summary>Server: raised on the attacker with the victim for every resolved hit, blocked or not.</summary>
    public readonly EntityEvent onDamageDealtTo = new();
    /// <summary>Server: raised on the attacker with the victim when a hit left it below 1 health.</summary>
    public readonly EntityEvent onKilledEnemy = new();
    /// <summary>Server: raised on the victim with the attacker and the full amount of every hit of at least 1.</summary>
    public readonly EntityIntEvent onServerReceivedDamage = new();
    /// <summary>Client: raised on the victim for every report that is not a heal.</summary>
    public readonly DamageEvent onClientReceivedDamage = new();

    /// <summary>The ammunition the last <see cref="DealDamageAt"/> used; "" for none.</summary>
    public string LastConsumedAmmoName { get; private set; } = "";
    /// <summary>Whether the last <see cref="DealDamageAt"/> was a critical hit.</summary>
    public bool LastHitWasCritical { get; private set; }

    ICombatBonus[]? bonusComponents;
    PlayerPremiumBonuses? premiumBonuses;
    IIslandOwnership? islandOwnership;
    bool siblingsLooked;

    /// <summary>An invincible entity takes no damage and no healing.</summary>
    public bool invincible
    {
        get => invincibleValue.Value;
        set => invincibleValue.Value = value;
    }

    protected override void Awake()
    {
        base.Awake();
        entity ??= GetComponent<Entity>();
        level ??= GetComponent<Level>();
    }

    // Bonus providers must be on the object before combat starts: they are looked up once.
    ICombatBonus[] BonusComponents => bonusComponents ??= GetComponents<ICombatBonus>();

    void LookUpSiblings()
    {
        if (siblingsLooked) return;
        premiumBonuses = GetComponent<PlayerPremiumBonuses>();
        islandOwnership = GetComponent<IIslandOwnership>();
        siblingsLooked = true;
    }

    int Level => level?.current ?? 1;

    public int damage
    {
        get
        {
            var sum = baseDamage.Get(Level);
            foreach (var bonus in BonusComponents) sum += bonus.GetDamageBonus();
            return sum;
        }
    }

    public int defense
    {
        get
        {
            var sum = baseDefense.Get(Level);
            foreach (var bonus in BonusComponents) sum += bonus.GetDefenseBonus();
            return sum;
        }
    }

    /// <summary>The percent sum as a fraction, at most one hit in two.</summary>
    public float blockChance
    {
        get
        {
            var sum = baseBlockChance.Get(Level);
            foreach (var bonus in BonusComponents) sum += bonus.GetBlockChanceBonus();
            return Math.Clamp(sum / 100, 0, 0.5f);
        }
    }

    public float criticalChance
    {
        get
        {
            var sum = baseCriticalChance.Get(Level);
            foreach (var bonus in BonusComponents) sum += bonus.GetCriticalChanceBonus();
            return sum;
        }
    }

    public int successRateBonus
    {
        get
        {
            var sum = 0;
            foreach (var bonus in BonusComponents) sum += bonus.GetSuccessRateBonus();
            return sum;
        }
    }
}
