using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Time;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Ops;

namespace Zav.Game.Model;

/// <summary>
/// Every actor of the world: ships, monsters, NPCs, pets and mounts. It holds the state every
/// observer needs, references the entity's feature components and runs, each frame, the mover's
/// speed, the subclass's state machine on the server and its presentation on clients.
/// </summary>
public abstract partial class Entity : NetworkBehaviour, ITriggerListener
{
    public const string StateIdle = "IDLE";
    public const string StateDead = "DEAD";
    public const string StateStunned = "STUNNED";

    public EntityType type;
    public Level? level;
    public Health? health;
    public Mana? mana;
    public Equipment? equipment;
    /// <summary>The mover; may be absent.</summary>
    public Movement? movement;
    public Skills? skills;
    public Collider? entityCollider;
    /// <summary>Client: shown exactly while the entity is stunned.</summary>
    public SceneObject? stunnedOverlay;

    [SyncOrder(1)] readonly SyncVar<string> stateValue = new(StateIdle);
    [SyncOrder(2)] readonly SyncVar<double> lastCombatTimeValue = new();
    [SyncOrder(3)] readonly SyncVar<bool> isRepairingValue = new();
    [SyncOrder(4)] readonly SyncVar<double> lastDamageReceivedTimeValue = new();
    [SyncOrder(5)] readonly SyncVar<Entity?> targetValue = new();
    [SyncOrder(6)] readonly SyncVar<long> goldValue = new();

    /// <summary>The base movement speed by level (read through <see cref="speed"/>).</summary>
    public LinearFloat baseSpeed = new(5, 0);

    public readonly EntityEvent onAggro = new();
    public readonly GameEvent onSelect = new();
    public readonly GameEvent onInteract = new();

    /// <summary>Network time until which the entity is stunned; not synchronised.</summary>
    public double stunTimeEnd;
    /// <summary>Inside a safe zone trigger; kept by each side for itself.</summary>
    public bool inSafeZone;

    Transform? cachedTransform;

    public string state
    {
        get => stateValue.Value;
        set => stateValue.Value = value;
    }

    public double lastCombatTime
    {
        get => lastCombatTimeValue.Value;
        set => lastCombatTimeValue.Value = value;
    }

    public bool isRepairing
    {
        get => isRepairingValue.Value;
        set => isRepairingValue.Value = value;
    }

    public double lastDamageReceivedTime
    {
        get => lastDamageReceivedTimeValue.Value;
        set => lastDamageReceivedTimeValue.Value = value;
    }

    public Entity? target
    {
        get => targetValue.Value;
        set => targetValue.Value = value;
    }

    /// <summary>Never negative.</summary>
    public long gold
    {
        get => goldValue.Value;
        set => goldValue.Value = Math.Max(value, 0);
    }

    public Transform CachedTransform => cachedTransform ??= Transform;

    bool HasHealthLeft => health != null && health.HasAny;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        ServerCallsiteDiagnostics.MarkAwake("Entity.Awake");
    }

    public override void OnStartServer()
    {
        if (health != null && health.current == 0) state = StateDead;
        ServerUpdateScheduler.Register(this);
    }

    public override void OnStopServer()
    {
        ServerUpdateScheduler.Unregister(this);
        base.OnStopServer();
    }

    public override void OnStartClient()
    {
        ActiveEntities(World!).Add(this);
        EntityPresentation.AttachModel(this);
        EntityPresentation.AttachDamageFire(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World == null) return;
        ActiveEntities(World).Remove(this);
        if (TickedByScheduler) ServerUpdateScheduler.Unregister(this);
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (TickedByScheduler) return;
        ServerTickFrame = (int)GameTime.FrameCount;
        TimedServerUpdate();
    }

    /// <summary>The frame's tick, timed for the telemetry (about one in 64 on the server side).</summary>
    public void TimedServerUpdate()
    {
        if (!ServerPerformanceTelemetry.CallbackTimingEnabled || !isServer)
        {
            ServerScheduledUpdate();
            return;
        }
        using var timing = ServerPerformanceTelemetry.MeasureCallback(ServerPerformanceTelemetry.Phase.EntityUpdate);
        ServerScheduledUpdate();
    }

    /// <summary>One frame of work: the mover's speed, the client presentation and the server state machine.</summary>
    public void UpdateObserved()
    {
        var world = World!;
        var onServer = world.IsServer;
        var running = !onServer || !ServerRestartCountdown.WorldFrozen;
        if (movement != null)
            movement.SetSpeed(onServer ? (running ? PrepareServerMovementSpeed() : 0) : speed);
        if (world.IsClient) UpdateClient();
        if (onServer && running && IsWorthUpdating())
        {
            if (target != null && target.IsHidden()) target = null;
            state = UpdateServer();
        }
        if (!IsDedicatedServer(world))
        {
            UpdateOverlays();
            UpdateSinkingPresentation();
        }
    }

    static bool IsDedicatedServer(World world) => world.IsServer && !world.IsClient;

    /// <summary>Server: worth a state-machine step while observed, or while hidden (a dead monster waiting to respawn).</summary>
    public virtual bool IsWorthUpdating()
    {
        if (!ServerOnly.Check(this, nameof(IsWorthUpdating))) return false;
        return ObserverCount > 0 || IsHidden();
    }

    int ObserverCount => netIdentity?.observers.Count ?? 0;

    /// <summary>One step of the server state machine; returns the next state name.</summary>
    protected abstract string UpdateServer();

    /// <summary>One step of the client presentation.</summary>
    protected abstract void UpdateClient();

    /// <summary>Client: the stunned overlay follows the state.</summary>
    protected virtual void UpdateOverlays()
    {
        if (stunnedOverlay == null) return;
        var stunned = state == StateStunned;
        if (stunnedOverlay.ActiveSelf != stunned) stunnedOverlay.SetActive(stunned);
    }

    // ---- speed ----

    /// <summary>(1 + percent bonuses) x (base speed at the level + flat bonuses).</summary>
    public virtual float speed
    {
        get
        {
            var atLevel = baseSpeed.Get(level?.current ?? 1);
            if (skills == null) return atLevel;
            // The sum changes only with the skill and buff lists, which invalidate it, whoever sails.
            var useCache = World is { IsServer: true } && Skills.ServerMovementSpeedCacheEnabled;
            var b = skills.GetMovementSpeedBonuses(useCache);
            return (1 + b.passivePercent + b.buffPercent) * (atLevel + b.passiveFlat + b.buffFlat);
        }
    }

    // ---- reactions ----

    public virtual void OnAggro(Entity entity) => onAggro.Invoke(entity);

    /// <summary>
    /// Both alive, not the same, neither in a safe zone, and a straight line over the navigation
    /// mesh reaches the other without crossing an edge.
    /// </summary>
    public virtual bool CanAttack(Entity entity)
    {
        if (entity == null || health == null || entity.health == null) return false;
        if (!HasHealthLeft || !entity.HasHealthLeft || entity == this) return false;
        if (inSafeZone || entity.inSafeZone) return false;
        return !NavMesh.Raycast(CachedTransform.Position, entity.CachedTransform.Position, out _, NavMesh.AllAreas);
    }

    /// <summary>Server: clears the target; subclasses extend it.</summary>
    public virtual void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        target = null;
    }

    public virtual void OnSelect() { }

    /// <summary>What a second click on an already targeted entity does.</summary>
    public abstract void OnInteract();

    public virtual void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger && other.GetComponent<SafeZone>() != null) inSafeZone = true;
    }

    public virtual void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger && other.GetComponent<SafeZone>() != null) inSafeZone = false;
    }

    // ---- visibility and revival (server) ----

    public void Hide()
    {
        if (!ServerOnly.Check(this, nameof(Hide)) || netIdentity == null) return;
        NetworkServer.For(World!).Hide(netIdentity);
    }

    public void Show()
    {
        if (!ServerOnly.Check(this, nameof(Show)) || netIdentity == null) return;
        NetworkServer.For(World!).Show(netIdentity);
    }

    /// <summary>Forced hidden from every observer.</summary>
    public bool IsHidden() => netIdentity?.visibility == Visibility.ForceHidden;

    /// <summary>The visibility range of the server's interest management; a client reads it from the scene's manager, which the server takes it from.</summary>
    public float VisRange() =>
        World!.IsServer ? NetworkServer.For(World).interest.visibilityRange : NetworkManager.singleton?.visibilityRange ?? NetworkServer.For(World).interest.visibilityRange;

    /// <summary>Server: health back to a share of its maximum (halves to even); the caller sets the state.</summary>
    public void Revive(float healthPercentage)
    {
        if (!ServerOnly.Check(this, nameof(Revive)) || health == null) return;
        health.current = (int)Math.Round(health.max * healthPercentage, MidpointRounding.ToEven);
    }

    /// <summary>Server: an entity restored from the store with no health is dead (and, when asked, hidden at once).</summary>
    public void ServerApplyLoadedZeroHealthState(bool hideImmediately)
    {
        if (!ServerOnly.Check(this, nameof(ServerApplyLoadedZeroHealthState))) return;
        if (health == null || health.current != 0) return;
        state = StateDead;
        OnDeath();
        if (hideImmediately) Hide();
    }

    // ---- selection (client) ----

    /// <summary>Client: the local player clicked or tapped this entity.</summary>
    public void SelectFromWorldInput()
    {
        var player = Player.localPlayer;
        if (player == null || player == this) return;
        if (player.state is not ("IDLE" or "MOVING" or "CASTING" or "ATTACKING" or "STUNNED")) return;
        player.useSkillWhenCloser = -1;
        if (player.target != this)
        {
            player.RequestTargetSelection(netIdentity);
            OnSelect();
            onSelect.Invoke();
        }
        else
        {
            OnInteract();
            onInteract.Invoke();
        }
    }
}
