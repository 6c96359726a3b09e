using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// A captain's ship: the captain's synchronised identity and counters, the registry of online
/// players, the server's state machine with death and respawn, targeting and the attack rule, and
/// the small services other features use through the ship (log, cooldowns, notifications, spy).
/// </summary>
public partial class Player : Entity
{
    static readonly WorldLocal<Player?> local = new();
    static readonly WorldLocal<Dictionary<string, Player>> online = new(() => new Dictionary<string, Player>());

    /// <summary>The player of this client; null on a dedicated server.</summary>
    public static Player? localPlayer
    {
        get => local.Value;
        set => local.Value = value;
    }

    /// <summary>The players spawned in this world by name: on the server all online players, on a client those it observes.</summary>
    public static Dictionary<string, Player> onlinePlayers => online.Value;

    public static Dictionary<string, Player> OnlinePlayersOf(World world) => online.Get(world);

    [SyncOrder(1)] readonly SyncVar<int> shipPointValue = new();
    [SyncOrder(2)] readonly SyncVar<int> sunkPlayerValue = new();
    [SyncOrder(3)] readonly SyncVar<int> sunkNpcValue = new();
    [SyncOrder(4)] readonly SyncVar<int> monsterKillsValue = new();
    [SyncOrder(5)] readonly SyncVar<long> totalDamageValue = new();
    [SyncOrder(6)] readonly SyncVar<string> medalsValue = new("");
    [SyncOrder(7)] readonly SyncVar<int> familyNumberValue = new(1);
    [SyncOrder(8)] readonly SyncVar<int> playerIdValue = new();
    [SyncOrder(9)] readonly SyncVar<bool> isGameMasterValue = new();
    [SyncOrder(10)] readonly SyncVar<int> globalOnlinePlayersValue = new();
    [SyncOrder(11)] readonly SyncVar<double> nextRiskyActionTimeValue = new();
    [SyncOrder(12)] readonly SyncVar<Entity?> nextTargetValue = new();

    /// <summary>Cooldown category to its end on the network clock.</summary>
    [SyncOrder(13)] public readonly SyncDictionary<string, double> itemCooldowns = new();
    /// <summary>The captain's log, oldest first, at most <see cref="MaxLogEntries"/> lines.</summary>
    [SyncOrder(14)] public readonly SyncList<LogEntry> logs = new();
    /// <summary>A client makes its copy of a ship from the template, so the character name comes with the state.</summary>
    [SyncOrder(15)] readonly SyncVar<string> characterNameValue = new("");

    // Sibling components, set on the object template.
    public Experience? experience;
    public Intelligence? intelligence;
    public Strength? strength;
    public PlayerInventory? inventory;
    public PlayerQuests? quests;
    public PlayerPremiumBonuses? premiumBonuses;
    public Economy.PlayerItemMall? itemMall;
    public Social.PlayerGuild? guild;
    public Social.PlayerParty? party;
    public Social.PlayerChat? chat;
    public Ops.PlayerGameMasterTool? gameMasterTool;
    public Worlds.PlayerSpecialMaps? specialMaps;

    public string account = "";
    public string className = "";
    /// <summary>Distance within which the captain may trade, loot or talk.</summary>
    public float interactionRange = 4;
    public bool continueCastAfterStunned = true;
    /// <summary>The base experience a captain earns for sinking this one.</summary>
    public long rewardExperience = 100;
    /// <summary>Server: the fraction of a ship point carried to the next hit.</summary>
    public float shipPointRemainder;
    /// <summary>The skill to use once the target is close enough; -1 for none.</summary>
    public int useSkillWhenCloser = -1;
    /// <summary>A scene object under which an empty "Model" is made at start.</summary>
    public SceneObject? modelParent;
    public SceneObject? model;
    /// <summary>Client: click-to-move casts its ray through the own ship.</summary>
    public bool localPlayerClickThrough = true;
    /// <summary>Client: a click destination asked for while the ship could not move, taken up when the cast ends.</summary>
    public System.Numerics.Vector3 pendingDestination;
    public bool pendingDestinationValid;

    public int shipPoint
    {
        get => shipPointValue.Value;
        set
        {
            if (value == shipPointValue.Value) return;
            shipPointValue.Value = value;
            ShipPointChanged?.Invoke();
        }
    }

    /// <summary>Raised where <see cref="shipPoint"/> is set to another value (a client's copy changes without it).</summary>
    public event Action? ShipPointChanged;
    public int sunkPlayer { get => sunkPlayerValue.Value; set => sunkPlayerValue.Value = value; }
    public int sunkNpc { get => sunkNpcValue.Value; set => sunkNpcValue.Value = value; }
    public int monsterKills { get => monsterKillsValue.Value; set => monsterKillsValue.Value = value; }
    public long totalDamage { get => totalDamageValue.Value; set => totalDamageValue.Value = value; }
    public string medals { get => medalsValue.Value; set => medalsValue.Value = value ?? ""; }
    public int familyNumber { get => familyNumberValue.Value; set => familyNumberValue.Value = value; }
    public int playerId { get => playerIdValue.Value; set => playerIdValue.Value = value; }
    public bool isGameMaster { get => isGameMasterValue.Value; set => isGameMasterValue.Value = value; }
    public int globalOnlinePlayers { get => globalOnlinePlayersValue.Value; set => globalOnlinePlayersValue.Value = value; }
    public double nextRiskyActionTime { get => nextRiskyActionTimeValue.Value; set => nextRiskyActionTimeValue.Value = value; }
    /// <summary>The target chosen while casting; it becomes the target when the cast ends.</summary>
    public Entity? nextTarget { get => nextTargetValue.Value; set => nextTargetValue.Value = value; }

    // ---- lifecycle ----

    public override void OnStartServer()
    {
        base.OnStartServer();
        characterNameValue.Value = Name;
        Register();
        StartTimer(UpdateGlobalPlayerCount, 1, 5);
        LoadLogs();
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        ListenForShipMessages();
        if (World!.IsServer) return;
        if (characterNameValue.Value.Length > 0) SceneObject.Name = characterNameValue.Value;
        Register();
    }

    public override void OnStartLocalPlayer()
    {
        local.Set(World!, this);
        FollowOnMinimap();
        SkillEffects.KameraHareketi.OnMainCamera?.LockCamera();
        AddAssistantCaptain();
    }

    public override void OnStopLocalPlayer()
    {
        if (local.Get(World!) == this) local.Set(World!, null);
    }

    void Register()
    {
        onlinePlayers[Name] = this;
        if (modelParent != null && model == null)
            model = ObjectTemplate.AddChild(modelParent, "Model");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World == null) return;
        var players = online.Get(World);
        if (players.TryGetValue(Name, out var registered) && registered == this) players.Remove(Name);
        if (local.Get(World) == this) local.Set(World, null);
    }

    // ---- queries ----

    /// <summary>Network time from which the captain may log out: the last combat plus the manager's delay.</summary>
    public double allowedLogoutTime => lastCombatTime + (Server.NetworkManagerMMO.singleton?.combatLogoutDelay ?? 5);

    public double remainingLogoutTime => Math.Max(0, allowedLogoutTime - NetworkTime.time);

}
