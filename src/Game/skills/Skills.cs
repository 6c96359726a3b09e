using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Skills;
using Zav.Game.Ops;

namespace Zav.Game.Model;

/// <summary>
/// An entity's skills: the records of the skills it can have (one per template, same order, the
/// index is the slot everywhere), the buffs on it and the slot being cast. On the server it runs
/// one cast at a time, the buffs' expiry, the ship repair and the bonus caches; on clients it
/// plays the cast presentation. The state machines of the entities decide when to cast.
/// </summary>
public abstract partial class Skills : NetworkBehaviour, IHealthBonusChanges, IManaBonus, ICombatBonus
{
    bool castlePassivesValid;
    float castleSlowReduction;
    float castleReloadReduction;
    float castleRangeBonus;

    public Entity? entity;
    public Health? health;
    public Mana? mana;
    /// <summary>The skills this entity can have, in slot order.</summary>
    public ScriptableSkill[] skillTemplates = [];

    [SyncOrder(1)] public readonly SyncList<Skill> skills = new();
    [SyncOrder(2)] public readonly SyncList<Buff> buffs = new();
    [SyncOrder(3)] readonly SyncVar<int> currentSkillValue = new(-1);

    Routine? activeRepairRoutine;
    TargetHealSkill? activeRepairSkill;
    Transform? effectMountValue;

    /// <summary>Client: raised with the record when a cast starts.</summary>
    public readonly SkillEvent onSkillCastStarted = new();
    /// <summary>Client: raised with the record when a cast finishes.</summary>
    public readonly SkillEvent onSkillCastFinished = new();

    /// <summary>The slot being cast or about to be cast; -1 for none.</summary>
    public int currentSkill
    {
        get => currentSkillValue.Value;
        set => currentSkillValue.Value = value;
    }

    /// <summary>Where projectile and flash visuals start; the entity itself when unset.</summary>
    public virtual Transform? effectMount
    {
        get => effectMountValue ?? Transform;
        set => effectMountValue = value;
    }

    protected override void Awake()
    {
        base.Awake();
        entity ??= GetComponent<Entity>();
        health ??= entity?.health ?? GetComponent<Health>();
        mana ??= entity?.mana ?? GetComponent<Mana>();
        health?.onEmpty.AddListener(OnHealthEmpty);
        buffs.Changed += OnBuffListChanged;
    }

    // The empty event also fires where no server runs (a host's client copy never sets health).
    void OnHealthEmpty()
    {
        if (ServerOnly.IsActive(this)) OnDeath();
    }

    /// <summary>Server: the server's scheduler ticks this component, so its own update does not.</summary>
    [field: NotCloned] public bool TickedByScheduler { get; internal set; }

    protected override void Update()
    {
        if (!TickedByScheduler) TimedServerUpdate();
    }

    /// <summary>The frame's update, timed for the telemetry (about one in 64 on the server side).</summary>
    public void TimedServerUpdate()
    {
        if (!ServerPerformanceTelemetry.CallbackTimingEnabled || !isServer)
        {
            UpdateSkills();
            return;
        }
        using var timing = ServerPerformanceTelemetry.MeasureCallback(ServerPerformanceTelemetry.Phase.SkillsUpdate);
        UpdateSkills();
    }

    void UpdateSkills()
    {
        base.Update();
        ExpireBuffs();
    }

    /// <summary>The first slot whose skill has the name, else -1.</summary>
    public int GetSkillIndexByName(string name)
    {
        var hash = StableHash.Of(name);
        for (var i = 0; i < skills.Count; i++)
            if (skills[i].hash == hash) return i;
        return -1;
    }

    /// <summary>The first buff of the named skill, else -1.</summary>
    public int GetBuffIndexByName(string name)
    {
        var hash = StableHash.Of(name);
        for (var i = 0; i < buffs.Count; i++)
            if (buffs[i].hash == hash) return i;
        return -1;
    }
}
